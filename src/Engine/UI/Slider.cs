using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;

namespace GameShell.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle and a handle and set by pressing or dragging.
/// <see cref="OnValueChanged"/> runs whenever the value really changes, from the pointer or from code.
/// </summary>
public sealed class Slider : UiControl, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1;
    private bool _wholeNumbers;
    private float _value;

    /// <summary>Stretched from the minimum end to the value (its anchors are set); usually a child of a fill area.</summary>
    public UiRect? FillRect;

    /// <summary>Placed at the value (its anchors are set); its parent's rectangle is the track the pointer is measured on.</summary>
    public UiRect? HandleRect;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => _minValue;
        set { _minValue = value; Set(_value, notify: true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, notify: true); UpdateVisuals(); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); UpdateVisuals(); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0 : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0, 1);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable) MoveTo(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable) MoveTo(eventData.Position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private float Clamp(float value)
    {
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        if (float.IsNaN(value)) value = lo;
        value = Math.Clamp(value, lo, hi);
        return _wholeNumbers ? MathF.Round(value) : value;
    }

    private void Set(float input, bool notify)
    {
        float value = Clamp(input);
        if (value == _value) return;
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>Sets the value from a screen point on the track: the handle's parent, else the fill's parent, else the slider itself.</summary>
    private void MoveTo(Vector2 screenPosition)
    {
        var track = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? SceneObject.UiRect;
        if (track is null) return;
        var local = track.InverseTransformPoint(new Vector3(screenPosition, 0));
        var rect = track.Rect;
        float along = Axis == 0 ? (local.X - rect.X) / rect.Width : (local.Y - rect.Y) / rect.Height;
        if (!float.IsFinite(along)) return;
        along = Math.Clamp(along, 0, 1);
        NormalizedValue = Reversed ? 1 - along : along;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (Component.IsLive(FillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            FillRect!.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (Component.IsLive(HandleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect!.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
