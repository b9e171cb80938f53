/*
 * Registers engine types that scripts meet around input, widgets, downloads, waiting, maths and 2D
 * physics. Register works through them group by group and ends with RegisterPhysics2D, which
 * writes to the same registry. Two naming styles meet here: value types such as Ray and
 * ContactPoint2D get lower-case field names mapped to host members, while entries made with Type
 * list the host member's own name. Static helper classes go in through typeof, because C# does not
 * accept a static class as a type argument.
 */
using System.Numerics;
using GameShell.Engine.Input;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Physics2D;
using GameShell.Engine.Platform;
using GameShell.Engine.Tasks;
using GameShell.Engine.UI;
using GameShell.Scripting;
using GameShell.script.hostapi;

namespace GameShell.script.registry;

/// <summary>
/// More engine types the scripts meet: pointer event records, dropdowns and scroll views, rays and bounds, the screen,
/// web requests, waits for resumable tasks, maths helpers, and the 2D physics (bodies, colliders, contact records).
/// </summary>
internal static class EngineKindsRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Enum<PointerButton>();
        // Everything listed is read-only, so a script can inspect a pointer event but not alter it
        // through this entry.
        r.Type<PointerEventData>()
            .ReadOnly("Button", "Position", "Delta", "PressPosition", "PressedObject", "PressRaycastObject", "RaycastObject", "PointerEnter",
                "PointerDrag", "Dragging", "ClickCount", "ClickTime", "ScrollDelta");

        r.Type<DropdownOption>().Constructor().Field("Text", "Sprite");
        r.Type<Dropdown>()
            .Field("Value", "CaptionText", "CaptionImage", "Options")
            .ReadOnly("IsExpanded", "OnValueChanged")
            .Method("AddOptions", "ClearOptions", "RefreshShownValue", "SetValueWithoutNotify", "Show", "Hide");
        // The name is given explicitly because the closed forms of one generic type share a CLR
        // type name, and UiEvent of Vector2 is registered below. Unlike the plain UiEvent, no
        // RemoveListener is listed, so a script can only take listeners off all at once.
        r.Type<UiEvent<int>>("IntEvent").Method("AddListener", "RemoveAllListeners", "Invoke").ReadOnly("ListenerCount");
        r.Enum<ScrollMovement>();
        // The drag and scroll handlers are callable, so a script that receives such an event
        // itself can pass it on to the view.
        r.Type<ScrollView>()
            .Field("Content", "Viewport", "Horizontal", "Vertical", "Movement", "Elasticity", "Inertia", "DecelerationRate",
                "ScrollSensitivity", "Velocity", "NormalizedPosition", "HorizontalNormalizedPosition", "VerticalNormalizedPosition")
            .ReadOnly("IsDragging", "ViewRect", "OnValueChanged")
            .Method("StopMovement", "OnBeginDrag", "OnDrag", "OnEndDrag", "OnScroll");
        r.Type<UiEvent<Vector2>>("Vector2Event").Method("AddListener", "RemoveAllListeners", "Invoke").ReadOnly("ListenerCount");

        r.Value<Ray>("Ray").ValueField("origin", "Origin").ValueField("direction", "Direction").Method("GetPoint");
        r.Value<Ray2D>("Ray2D").ValueField("origin", "Origin").ValueField("direction", "Direction").Method("GetPoint");
        // Only center and extents are value fields. The properties size, min and max have a getter
        // alone, so a script changes them through those two fields or a method such as SetMinMax.
        r.Value<Bounds>("Bounds").ValueField("center", "Center").ValueField("extents", "Extents")
            .Method("Contains", "Intersects", "IntersectRay", "Encapsulate", "SetMinMax")
            .Property("size", (Bounds b) => b.Size).Property("min", (Bounds b) => b.Min).Property("max", (Bounds b) => b.Max);

        r.Type(typeof(ScriptScreen), "Screen").StaticReadOnly("width", "height", "dpi", "orientation").StaticField("targetFrameRate");

        // No constructor is registered, so a script obtains a request from Get. IsDone and
        // Progress are read as properties here, whereas ResourceWebRequester lists them as methods
        // that must be called.
        r.Type<WebRequest>()
            .Static("Get")
            .ReadOnly("Url", "IsDone", "Error", "StatusCode", "BytesReceived", "ContentLength", "Progress", "Bytes", "Text")
            .Method("Abort", "Dispose");

        r.Type<Wait>().Static("Seconds", "RealSeconds", "Until", "While").StaticReadOnly("EndOfFrame");

        r.Type(typeof(MathX), "MathX")
            .Const("Deg2Rad", "Rad2Deg")
            .Static("Clamp01", "Lerp", "InverseLerp", "MoveTowards", "Approximately", "WrapDegrees", "FromEulerDegrees", "ToEulerDegrees",
                "LookRotation", "Angle");

        RegisterPhysics2D(r);
    }

    private static void RegisterPhysics2D(LuaRegistry r)
    {
        r.Enum<BodyKind2D>();
        // Mass can only be read; the related value a script can set is Density, on the collider.
        r.Type<Body2D>()
            .Field("Kind", "Velocity", "AngularVelocity", "GravityScale", "LinearDamping", "AngularDamping", "FixedRotation", "IsBullet")
            .ReadOnly("Mass", "IsSimulated")
            .Method("AddForce", "AddImpulse");
        // The shared collider members are listed once, here; the box, circle and polygon entries
        // below name only their own shape data.
        r.Type<Collider2D>()
            .Field("IsTrigger", "Offset", "Density", "Friction", "Bounciness")
            .ReadOnly("Body")
            .Method("OverlapPoint");
        r.Type<BoxCollider2D>().Field("Size");
        r.Type<CircleCollider2D>().Field("Radius");
        r.Type<PolygonCollider2D>().Field("Points");
        r.Value<ContactPoint2D>("ContactPoint2D").ValueField("point", "Point").ValueField("normal", "Normal");
        r.Type<Collision2D>().ReadOnly("Collider", "OwnCollider", "SceneObject", "RelativeVelocity", "ContactCount").Method("GetContact");
        // Both fields are static and writable, so a change made by one script is not confined to
        // one body.
        r.Type(typeof(ScriptPhysics2D), "Physics2D")
            .StaticField("gravity", "uiUnitsPerMeter")
            .Static("IgnoreLayerCollision", "GetIgnoreLayerCollision", "PickAtScreen", "Raycast");
        // Registered with Type rather than Value, so the names keep their capitals: a script reads
        // Point and Normal on a hit, but point and normal on a ContactPoint2D.
        r.Type<RaycastHit2D>().ReadOnly("Collider", "Point", "Normal", "Distance");
    }
}
