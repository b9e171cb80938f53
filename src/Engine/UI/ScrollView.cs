using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;

namespace GameShell.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a clipping viewport by dragging (with inertia) and by the wheel.
/// The content should be a child of the viewport. The drag handlers are public so that other components (an item
/// inside the view that handles drags itself) can forward drags to the view.
/// </summary>
/// <remarks>
/// Bounds are measured in the viewport's own space. The normalised position is 0 at the left and bottom, 1 at the right and top.
/// <see cref="OnValueChanged"/> runs after the frame's updates whenever the content moved or either rectangle changed size.
/// </remarks>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float RestSpeed = 1f;

    public UiRect? Content;

    /// <summary>The clipping rectangle; the scroll view's own rectangle when not set. It gets a <see cref="RectMask"/> if it has none.</summary>
    public UiRect? Viewport;

    public bool Horizontal = true;

    public bool Vertical = true;

    public ScrollMovement Movement = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic view takes (roughly) to spring back.</summary>
    public float Elasticity = 0.1f;

    /// <summary>The content keeps moving after a drag and slows down.</summary>
    public bool Inertia = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>UI units per wheel step.</summary>
    public float ScrollSensitivity = 30;

    [NonSerialized] private Vector2 _pointerStart;
    [NonSerialized] private Vector2 _contentStart;
    [NonSerialized] private Vector2 _prevPosition;
    [NonSerialized] private Vector2 _prevContentSize;
    [NonSerialized] private Vector2 _prevViewSize;
    [NonSerialized] private bool _hasPrev;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Coasting speed in UI units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public UiRect? ViewRect => Component.IsLive(Viewport) ? Viewport : SceneObject.UiRect;

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !Component.IsLive(Content) || ViewRect is not { } view) return;
        Velocity = Vector2.Zero;
        _pointerStart = ToLocal(view, eventData.Position);
        _contentStart = Content!.AnchoredPosition;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !Component.IsLive(Content) || ViewRect is not { } view) return;
        var position = _contentStart + ToLocal(view, eventData.Position) - _pointerStart;
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            var viewSize = view.Rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsDragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !Component.IsLive(Content)) return;
        var delta = eventData.ScrollDelta;
        // Wheel up shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content!.AnchoredPosition + delta * ScrollSensitivity;
        if (Movement == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void OnCreate()
    {
        if (ViewRect is { } view && view.SceneObject.GetComponent<RectMask>() is null) view.SceneObject.AddComponent<RectMask>();
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        if (!Component.IsLive(Content) || ViewRect is not { } view) return;
        float dt = World.Time.UnscaledDeltaTime;
        if (dt > 0) Coast(dt);
        NotifyIfMoved(view);
    }

    private void Coast(float dt)
    {
        var content = Content!;
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (!IsDragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = Get(position, axis), o = Get(offset, axis), v = Get(velocity, axis);
                if (Movement == ScrollMovement.Elastic && o != 0)
                {
                    // Within a tenth of a unit the spring is done; below that it would only creep.
                    if (MathF.Abs(o) < 0.1f) { p += o; v = 0; }
                    else p = SmoothDamp(p, p + o, ref v, MathF.Max(Elasticity, 0.001f), dt);
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < RestSpeed) v = 0;
                    p += v * dt;
                }
                else v = 0;
                Set(ref position, axis, p);
                Set(ref velocity, axis, v);
            }
            Velocity = velocity;
            if (Movement == ScrollMovement.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (IsDragging && Inertia)
        {
            var measured = (content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(dt * 10, 1));
        }
    }

    private void NotifyIfMoved(UiRect view)
    {
        var content = Content!;
        var position = content.AnchoredPosition;
        var contentSize = content.Rect.Size;
        var viewSize = view.Rect.Size;
        bool changed = _hasPrev && (position != _prevPosition || contentSize != _prevContentSize || viewSize != _prevViewSize);
        _prevPosition = position;
        _prevContentSize = contentSize;
        _prevViewSize = viewSize;
        _hasPrev = true;
        if (changed) OnValueChanged.Invoke(NormalizedPosition);
    }

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        content.AnchoredPosition = position;
    }

    private float GetNormalized(int axis)
    {
        if (!GetBounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax)) return 0;
        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        if (hidden <= 0) return Get(viewMin, axis) > Get(contentMin, axis) ? 1 : 0;
        return (Get(viewMin, axis) - Get(contentMin, axis)) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (!GetBounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax)) return;
        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        float delta = Get(viewMin, axis) - value * hidden - Get(contentMin, axis);
        var position = Content!.AnchoredPosition;
        Set(ref position, axis, Get(position, axis) + delta);
        if (MathF.Abs(delta) > 0.001f) Content.AnchoredPosition = position;
        var velocity = Velocity;
        Set(ref velocity, axis, 0);
        Velocity = velocity;
    }

    /// <summary>How far the content must move (on the axes that scroll) to sit inside the view once moved by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == ScrollMovement.Unrestricted) return offset;
        if (!GetBounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax)) return offset;
        contentMin += delta;
        contentMax += delta;
        if (Horizontal)
        {
            float minOffset = viewMin.X - contentMin.X, maxOffset = viewMax.X - contentMax.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float minOffset = viewMin.Y - contentMin.Y, maxOffset = viewMax.Y - contentMax.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>The view and the content in the view's space; content smaller than the view is widened around its pivot.</summary>
    private bool GetBounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        viewMin = viewMax = contentMin = contentMax = Vector2.Zero;
        if (!Component.IsLive(Content) || ViewRect is not { } view) return false;
        var viewRect = view.Rect;
        viewMin = viewRect.Min;
        viewMax = viewRect.Max;
        if (!Matrix4x4.Invert(view.WorldMatrix, out var toView)) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        contentMin = new Vector2(float.MaxValue);
        contentMax = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toView);
            contentMin = Vector2.Min(contentMin, new Vector2(p.X, p.Y));
            contentMax = Vector2.Max(contentMax, new Vector2(p.X, p.Y));
        }
        var size = contentMax - contentMin;
        var viewSize = viewMax - viewMin;
        var pivot = Content.Pivot;
        var excess = Vector2.Max(viewSize - size, Vector2.Zero);
        contentMin -= excess * pivot;
        contentMax += excess * (Vector2.One - pivot);
        return true;
    }

    private static Vector2 ToLocal(UiRect view, Vector2 screen)
    {
        var p = view.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2 / smoothTime;
        float x = omega * dt;
        float exp = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
