using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.UI;

public sealed partial class UiSystem
{
    private const int ButtonCount = 3;

    private enum Handler : byte { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, Scroll, Focus, AnyDrag }

    private readonly PointerEventData[] _pointers = new PointerEventData[ButtonCount];
    private readonly SceneObject?[] _clickTargets = new SceneObject?[ButtonCount];
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly Vector2[] _routedAt = new Vector2[ButtonCount];
    private readonly List<IPointerRaycaster> _raycasters = new();
    private List<SceneObject> _hoverChain = new();
    private List<SceneObject> _nextHoverChain = new();
    private SceneObject? _focused;

    /// <summary>Distance in pixels the pointer must travel with a button held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5;

    /// <summary>Longest gap in seconds between two clicks that count as a double click.</summary>
    public double MultiClickTime { get; set; } = 0.3;

    /// <summary>Pointer position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The topmost object under the pointer this frame (UI first, then the raycasters), or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>Where the primary button last went down, in window pixels (y down); the immediate-mode GUI reads it.</summary>
    public Vector2 LastPressWindowPosition { get; private set; } = new(float.NaN);

    /// <summary>The object with the keyboard focus (an input field), or null.</summary>
    public SceneObject? Focused => _focused is { IsAlive: true } ? _focused : null;

    /// <summary>The event record of a pointer button, as handlers last saw it.</summary>
    public PointerEventData GetPointerData(PointerButton button) => _pointers[(int)button];

    public bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && Input.WasPressed((PointerButton)button);

    public bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && Input.WasReleased((PointerButton)button);

    public bool GetMouseButton(int button) => (uint)button < ButtonCount && Input.IsDown((PointerButton)button);

    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        if (!_raycasters.Contains(raycaster)) _raycasters.Add(raycaster);
    }

    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>Moves the keyboard focus: the old holder's focus handlers lose it, the new one's (if any) get it.</summary>
    public void SetFocus(SceneObject? target)
    {
        var old = Focused;
        if (target == old) return;
        _focused = target;
        if (old is not null) Send(old, Handler.Focus, null);
        if (target is not null && _focused == target) Send(target, Handler.Focus, null, focusing: true);
    }

    /// <summary>
    /// The topmost object under a screen point: canvas by canvas from the top, what the canvas raycasters find on the
    /// canvas (2D colliders under it), then its UI elements; below every canvas, the raycasters in order.
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPosition)
    {
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            for (int i = 0; i < _raycasters.Count; i++)
                if (_raycasters[i] is ICanvasPointerRaycaster onCanvas && onCanvas.TryRaycast(canvas, screenPosition, out var found)) return found;
            var hit = RaycastTree(canvas.SceneObject, screenPosition);
            if (hit is not null) return hit;
        }
        for (int i = 0; i < _raycasters.Count; i++)
            if (_raycasters[i].TryRaycast(screenPosition, out var other)) return other;
        return null;
    }

    /// <summary>
    /// The topmost UI object under a screen point whose graphic is a raycast target, or null: higher canvases first,
    /// later siblings before earlier ones, children before their parent; masks hide what lies outside them.
    /// </summary>
    public SceneObject? RaycastUi(Vector2 screenPosition)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(_canvases[i].SceneObject, screenPosition);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? RaycastTree(SceneObject o, Vector2 point)
    {
        if (!o.ActiveInHierarchy || o.UiRect is not { } rect) return null;
        bool haveRect = false;
        Rect world = default;
        if (HasEnabled<RectMask>(o))
        {
            world = rect.WorldRect;
            haveRect = true;
            if (!world.Contains(point)) return null;
        }
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(children[i], point);
            if (hit is not null) return hit;
        }
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { RaycastTarget: true, IsActiveAndEnabled: true }) continue;
            if (!haveRect) { world = rect.WorldRect; haveRect = true; }
            if (world.Contains(point)) return o;
        }
        return null;
    }

    private static bool HasEnabled<T>(SceneObject o) where T : Behaviour
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private void RoutePointer()
    {
        float height = ScreenSize.Y;
        var position = UiSpace.WindowToScreen(Input.PointerPosition, height);
        var delta = new Vector2(Input.PointerDelta.X, -Input.PointerDelta.Y);
        PointerPosition = position;
        var hit = Raycast(position);
        Hovered = hit;
        var left = _pointers[0];
        left.Position = position;
        left.Delta = delta;
        left.RaycastObject = hit;
        UpdateHover(hit, left);
        RouteButtonEvents(height);
        for (int b = 0; b < ButtonCount; b++) RouteButton(b, hit, position);
        var wheel = Input.Wheel;
        if (wheel != Vector2.Zero)
        {
            left.ScrollDelta = wheel;
            var target = FindHandler(hit, Handler.Scroll);
            if (target is not null) Send(target, Handler.Scroll, left);
            left.ScrollDelta = Vector2.Zero;
        }
    }

    // Presses and releases in the order they happened, each where the pointer was then: a press and release in one
    // frame click, and the release of one click and the press of the next stay apart.
    private void RouteButtonEvents(float height)
    {
        var events = Input.Events;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.Kind is not (InputEventKind.ButtonPress or InputEventKind.ButtonRelease) || (int)e.Button >= ButtonCount) continue;
            int b = (int)e.Button;
            var position = UiSpace.WindowToScreen(e.Position, height);
            var hit = Raycast(position);
            var data = _pointers[b];
            var previous = _routedAt[b];
            _routedAt[b] = position;
            data.Position = position;
            data.RaycastObject = hit;
            data.PointerEnter = _hoverChain.Count > 0 ? _hoverChain[0] : null;
            if (e.Kind == InputEventKind.ButtonPress)
            {
                data.Delta = Vector2.Zero;
                Press(b, data, hit, e.Position);
            }
            else if (_held[b])
            {
                // A drag follows the pointer up to where it was let go.
                data.Delta = position - previous;
                if (data.PointerDrag is not null) UpdateDrag(b, data);
                Release(b, data, hit);
            }
        }
    }

    // Drags follow the pointer where it is at the end of the frame.
    private void RouteButton(int b, SceneObject? hit, Vector2 position)
    {
        var button = (PointerButton)b;
        var data = _pointers[b];
        data.Position = position;
        data.Delta = position - _routedAt[b];
        _routedAt[b] = position;
        data.RaycastObject = hit;
        data.PointerEnter = _hoverChain.Count > 0 ? _hoverChain[0] : null;
        if (_held[b] && data.PointerDrag is not null && Input.IsDown(button)) UpdateDrag(b, data);
    }

    private void Press(int b, PointerEventData data, SceneObject? hit, Vector2 windowPosition)
    {
        if (_held[b]) Release(b, data, hit);
        data.PressPosition = data.Position;
        data.PressRaycastObject = hit;
        data.Dragging = false;
        if (b == 0)
        {
            LastPressWindowPosition = windowPosition;
            SetFocus(FindHandler(hit, Handler.Focus));
        }
        var down = FindHandler(hit, Handler.Down);
        if (down is not null) Send(down, Handler.Down, data);
        var click = FindHandler(hit, Handler.Click);
        var pressed = down ?? click;
        double now = World.Time.RealTimeSinceStartup;
        data.ClickCount = pressed is not null && pressed == data.PressedObjectBefore && now - data.ClickTime < MultiClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PressedObject = pressed;
        data.PressedObjectBefore = pressed;
        _clickTargets[b] = click;
        data.PointerDrag = b == 0 ? FindHandler(hit, Handler.AnyDrag) : null;
        _held[b] = true;
    }

    private void UpdateDrag(int b, PointerEventData data)
    {
        var drag = data.PointerDrag!;
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold) return;
            data.Dragging = true;
            Send(drag, Handler.BeginDrag, data);
            // A drag taken by another object (a scroll view behind a button) cancels the press.
            if (data.PressedObject is { } pressed && pressed != drag)
            {
                Send(pressed, Handler.Up, data);
                data.PressedObject = null;
                _clickTargets[b] = null;
            }
        }
        if (data.Delta != Vector2.Zero && data.PointerDrag is { IsAlive: true }) Send(drag, Handler.Drag, data);
    }

    private void Release(int b, PointerEventData data, SceneObject? hit)
    {
        _held[b] = false;
        if (data.PressedObject is { } pressed) Send(pressed, Handler.Up, data);
        var click = FindHandler(hit, Handler.Click);
        if (click is not null && click == _clickTargets[b]) Send(click, Handler.Click, data);
        if (data.Dragging && data.PointerDrag is { } drag) Send(drag, Handler.EndDrag, data);
        data.Dragging = false;
        data.PressedObject = null;
        data.PointerDrag = null;
        _clickTargets[b] = null;
    }

    /// <summary>Every object the pointer left gets exit, every object it entered gets enter, deepest first.</summary>
    private void UpdateHover(SceneObject? hit, PointerEventData data)
    {
        var next = _nextHoverChain;
        next.Clear();
        for (var o = hit; o is not null; o = o.Parent) next.Add(o);
        var old = _hoverChain;
        if (SameChain(old, next)) return;
        data.PointerEnter = hit;
        for (int i = 0; i < old.Count; i++)
            if (!next.Contains(old[i]) && old[i].IsAlive) Send(old[i], Handler.Exit, data);
        for (int i = 0; i < next.Count; i++)
            if (!old.Contains(next[i])) Send(next[i], Handler.Enter, data);
        _hoverChain = next;
        _nextHoverChain = old;
    }

    private static bool SameChain(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>The hit object or its nearest ancestor that has a live, enabled handler of that kind.</summary>
    private static SceneObject? FindHandler(SceneObject? start, Handler kind)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (Accepts(components[i], kind)) return o;
        }
        return null;
    }

    private static bool Accepts(Component c, Handler kind)
    {
        if (!c.IsAlive || c is Behaviour { IsActiveAndEnabled: false }) return false;
        return kind switch
        {
            Handler.Down => c is IPointerDownHandler,
            Handler.Up => c is IPointerUpHandler,
            Handler.Click => c is IPointerClickHandler,
            Handler.Enter => c is IPointerEnterHandler,
            Handler.Exit => c is IPointerExitHandler,
            Handler.BeginDrag => c is IBeginDragHandler,
            Handler.Drag => c is IDragHandler,
            Handler.EndDrag => c is IEndDragHandler,
            Handler.Scroll => c is IScrollHandler,
            Handler.Focus => c is IFocusHandler,
            Handler.AnyDrag => c is IBeginDragHandler or IDragHandler or IEndDragHandler,
            _ => false,
        };
    }

    /// <summary>Delivers one event to every handler of that kind on <paramref name="target"/>; a handler that throws is reported and the rest still run.</summary>
    private void Send(SceneObject target, Handler kind, PointerEventData? data, bool focusing = false)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Losing the focus reaches a handler even when it was switched off, so an edit always ends.
            if (kind == Handler.Focus && !focusing ? !(c.IsAlive && c is IFocusHandler) : !Accepts(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case Handler.Down: ((IPointerDownHandler)c).OnPointerDown(data!); break;
                    case Handler.Up: ((IPointerUpHandler)c).OnPointerUp(data!); break;
                    case Handler.Click: ((IPointerClickHandler)c).OnPointerClick(data!); break;
                    case Handler.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data!); break;
                    case Handler.Exit: ((IPointerExitHandler)c).OnPointerExit(data!); break;
                    case Handler.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data!); break;
                    case Handler.Drag: ((IDragHandler)c).OnDrag(data!); break;
                    case Handler.EndDrag: ((IEndDragHandler)c).OnEndDrag(data!); break;
                    case Handler.Scroll: ((IScrollHandler)c).OnScroll(data!); break;
                    case Handler.Focus when focusing: ((IFocusHandler)c).OnFocus(); break;
                    case Handler.Focus: ((IFocusHandler)c).OnBlur(); break;
                }
            }
            catch (Exception ex)
            {
                World.Report(ex, $"UI event {kind} on {target.Name} ({c.GetType().Name})");
            }
        }
    }
}
