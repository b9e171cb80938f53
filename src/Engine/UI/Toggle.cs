using GameShell.Engine.Core;
using GameShell.Engine.Input;

namespace GameShell.Engine.UI;

/// <summary>An on/off control; a click flips it. In a <see cref="ToggleGroup"/> at most one toggle is on.</summary>
public sealed class Toggle : UiControl, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    /// <summary>Shown (enabled) exactly while the toggle is on: a check mark.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    /// <summary>Called with the new state whenever it changes, by a click or by code.</summary>
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled) value.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable) return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (Component.IsLive(_group)) _group!.Register(this);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last toggle that is on in a group that does not allow all off stays on.
        if (!value && _group is { } group && group.Holds(this) && !group.AllowSwitchOff && !group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value && _group is { } g && g.Holds(this)) g.TurnOthersOff(this, notify);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void ForceOff(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(false);
    }

    private void UpdateGraphic()
    {
        if (Component.IsLive(_graphic)) _graphic!.Enabled = _isOn;
    }
}
