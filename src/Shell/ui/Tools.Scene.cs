using System.Globalization;
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Particles;
using GameShell.Engine.Platform;
using GameShell.Engine.Scene3D;
using GameShell.Engine.UI;

/// <summary>
/// Script utility library: finding objects, hierarchy, transforms and UI rectangles, coordinates and distances, the
/// pointer, layers and the UI controls. A nil or destroyed object, or an object without the component an operation
/// works on, ends the call with an error naming the operation and the argument.
/// </summary>
public static partial class Tools
{
    public delegate void OnDropDownValueChange(int index);

    public delegate void OnToggleValueChange(bool isSelect);

    // Object lookup and hierarchy

    /// <summary>The first element whose name equals <paramref name="name"/> ignoring case; none for no match or no array.</summary>
    public static SceneObject? findObj(string name, SceneObject?[]? objs)
    {
        if (objs is null || name is null) return null;
        foreach (var o in objs)
            if (o is not null && string.Equals(o.Name, name, StringComparison.OrdinalIgnoreCase)) return o;
        return null;
    }

    /// <summary>The component of <paramref name="obj"/> whose type (or a base type) has the class name <paramref name="nameCom"/>, or none.</summary>
    public static Component? getCom(SceneObject obj, string nameCom) => Live(obj, nameof(getCom), nameof(obj)).GetComponent(nameCom ?? "");

    /// <summary>The descendant at a child name or slash-separated path, or none.</summary>
    public static GameShell.Engine.Core.Transform? findTransChild(GameShell.Engine.Core.Transform trans, string child) =>
        Live(trans, nameof(findTransChild), nameof(trans)).SceneObject.Find(child ?? "")?.Transform;

    public static SceneObject getChild(SceneObject go, int index)
    {
        var o = Live(go, nameof(getChild), nameof(go));
        if ((uint)index >= (uint)o.ChildCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"getChild: {o.Name} has {o.ChildCount} children, no child {index}");
        return o.GetChild(index);
    }

    /// <summary>Makes <paramref name="obj"/> a child of <paramref name="parent"/> (none: a root), keeping its world placement.</summary>
    public static void setObjParent(SceneObject obj, GameShell.Engine.Core.Transform? parent)
    {
        var o = Live(obj, nameof(setObjParent), nameof(obj));
        if (parent is not null) Live(parent, nameof(setObjParent), nameof(parent));
        o.SetParent(parent?.SceneObject, keepWorldPosition: true);
    }

    /// <summary>Moves <paramref name="obj"/> last among its siblings (drawn on top) and returns that position.</summary>
    public static int setObjIndexTop(SceneObject obj)
    {
        var o = Live(obj, nameof(setObjIndexTop), nameof(obj));
        o.SetAsLastSibling();
        return o.SiblingIndex;
    }

    /// <summary>Does nothing.</summary>
    public static void destroyChild(SceneObject? goRoot) { }

    public static Camera? getMainCamera() => Camera.Main;

    /// <summary>True when the reference is absent or its object was destroyed.</summary>
    public static bool isNullGObj(object? go) => go switch
    {
        null => true,
        SceneObject o => !o.IsAlive,
        Component c => !c.IsAlive,
        GameShell.Engine.Assets.Asset a => !a.IsAlive,
        _ => false,
    };

    /// <summary>True when the reference is absent; a destroyed object counts as present.</summary>
    public static bool isNullSysObj(object? go) => go is null;

    public static bool isNullObjArray(object?[]? param) => param is null || param.Length == 0;

    /// <summary>The object's event relay, added when it has none, and enabled.</summary>
    public static MyEventListener AddEventListner(SceneObject go)
    {
        var o = Live(go, nameof(AddEventListner), nameof(go));
        var relay = o.GetComponent<MyEventListener>() ?? o.AddComponent<MyEventListener>();
        relay.Enabled = true;
        return relay;
    }

    /// <summary>Disables the object's event relay and returns it, or none when it has none; its callbacks stay.</summary>
    public static MyEventListener? RemoveEventListner(SceneObject go)
    {
        var relay = Live(go, nameof(RemoveEventListner), nameof(go)).GetComponent<MyEventListener>();
        if (relay is not null) relay.Enabled = false;
        return relay;
    }

    // Transforms and UI rectangles

    public static void resetTransform(GameShell.Engine.Core.Transform transform)
    {
        var t = Live(transform, nameof(resetTransform), nameof(transform));
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>World position (pos.x, pos.y, 0).</summary>
    public static void updateRectTransformPos(GameShell.Engine.Core.Transform rectTransform, Vector3 pos) =>
        Live(rectTransform, nameof(updateRectTransformPos), nameof(rectTransform)).Position = new Vector3(pos.X, pos.Y, 0);

    public static void updateRectTransformSize(UiRect rectTransform, float w, float h) =>
        Live(rectTransform, nameof(updateRectTransformSize), nameof(rectTransform)).SizeDelta = new Vector2(w, h);

    public static void updateRectTransformSizeW(UiRect rectTransform, float w)
    {
        var r = Live(rectTransform, nameof(updateRectTransformSizeW), nameof(rectTransform));
        r.SizeDelta = new Vector2(w, r.SizeDelta.Y);
    }

    public static void updateRectTransformSizeH(UiRect rectTransform, float h)
    {
        var r = Live(rectTransform, nameof(updateRectTransformSizeH), nameof(rectTransform));
        r.SizeDelta = new Vector2(r.SizeDelta.X, h);
    }

    public static Vector2 getRectSize(SceneObject go) => RectOf(go, nameof(getRectSize)).SizeDelta;

    public static void updateRectTransPosY(SceneObject goRect, float y)
    {
        var r = RectOf(goRect, nameof(updateRectTransPosY));
        r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
    }

    /// <summary>Turns the forward axis toward the world point, world up as up.</summary>
    public static void lookPos(GameShell.Engine.Core.Transform transform, Vector3 posTarget) =>
        Live(transform, nameof(lookPos), nameof(transform)).LookAt(posTarget, Vector3.UnitY);

    public static void lookAt(GameShell.Engine.Core.Transform trans, Vector3 posTarget) =>
        Live(trans, nameof(lookAt), nameof(trans)).LookAt(posTarget, Vector3.UnitY);

    /// <summary>Every particle emitter on the object and its active descendants scales locally, at <paramref name="fScale"/>.</summary>
    public static void particlScale(SceneObject go, float fScale)
    {
        foreach (var emitter in Live(go, nameof(particlScale), nameof(go)).GetComponentsInChildren<ParticleEmitter>())
        {
            emitter.ScalingMode = ParticleScalingMode.Local;
            emitter.Transform.LocalScale = new Vector3(fScale, fScale, fScale);
        }
    }

    // Coordinates, distances and pointer input

    /// <summary>The screen point of a world point seen through the camera: pixels from the bottom-left corner, z the distance in front.</summary>
    public static Vector3 worldPosToUI(Vector3 posWorld, Camera cam3D) => Live(cam3D, nameof(worldPosToUI), nameof(cam3D)).WorldToScreenPoint(posWorld);

    /// <summary>Places <paramref name="goWorld"/> where the camera sees the UI element, on the plane of the "Canvas" object, at z 0.</summary>
    public static void uiPosToWorld(SceneObject goUI, SceneObject goWorld, SceneObject goCamera3D)
    {
        var cam = CameraOf(goCamera3D, nameof(uiPosToWorld));
        var p = Live(goUI, nameof(uiPosToWorld), nameof(goUI)).Transform.Position;
        var world = Live(goWorld, nameof(uiPosToWorld), nameof(goWorld));
        var w = OntoCanvas(cam, new Vector2(p.X, p.Y), nameof(uiPosToWorld));
        w.Z = 0;
        world.Transform.Position = w;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "uiPosToWorld {0} {1}", p, w));
    }

    /// <summary>As <see cref="uiPosToWorld"/> with the pointer as the screen point, keeping the point's z, without a log line.</summary>
    public static void uiPosToWorldTest(SceneObject goWorld, SceneObject goCamera3D)
    {
        var cam = CameraOf(goCamera3D, nameof(uiPosToWorldTest));
        var world = Live(goWorld, nameof(uiPosToWorldTest), nameof(goWorld));
        var pointer = mousePosition();
        world.Transform.Position = OntoCanvas(cam, new Vector2(pointer.X, pointer.Y), nameof(uiPosToWorldTest));
    }

    /// <summary><paramref name="a"/> moved <paramref name="dis"/> toward <paramref name="b"/>; <paramref name="a"/> itself when they coincide.</summary>
    public static Vector3 getMovePos(Vector3 a, Vector3 b, float dis)
    {
        var d = b - a;
        float length = d.Length();
        var unit = length > 0 ? d / length : Vector3.Zero;
        return a + unit * dis;
    }

    public static float getDisV2(Vector2 v1, Vector2 v2) => Vector2.Distance(v1, v2);

    public static float getDisV3(Vector3 v1, Vector3 v2) => Vector3.Distance(v1, v2);

    public static float getDisClose(Vector3 v1, Vector3 v2) => Vector3.Distance(v1, v2);

    /// <summary>The pointer in screen pixels from the bottom-left corner, z 0.</summary>
    public static Vector3 mousePosition() => new(UiSystem.Current.PointerPosition, 0);

    /// <summary>True in the frame pointer button <paramref name="key"/> (0 primary, 1 secondary, 2 middle) went down.</summary>
    public static bool GetMouseButtonDown(int key) => UiSystem.Current.GetMouseButtonDown(key);

    public static bool GetMouseButtonUp(int key) => UiSystem.Current.GetMouseButtonUp(key);

    // Layers

    public static void setLayer(SceneObject go, int layer)
    {
        var o = Live(go, nameof(setLayer), nameof(go));
        CheckLayer(layer, nameof(setLayer));
        ChangeLayer(o.Transform, layer);
    }

    public static void setLayerForParent(SceneObject go, SceneObject goParent)
    {
        var o = Live(go, nameof(setLayerForParent), nameof(go));
        ChangeLayer(o.Transform, Live(goParent, nameof(setLayerForParent), nameof(goParent)).Layer);
    }

    /// <summary>The layer of the object and of its whole subtree, parents before children, inactive objects included.</summary>
    private static void ChangeLayer(GameShell.Engine.Core.Transform trans, int targetLayer)
    {
        var o = trans.SceneObject;
        o.Layer = targetLayer;
        for (int i = 0; i < o.ChildCount; i++) ChangeLayer(o.GetChild(i).Transform, targetLayer);
    }

    // UI controls

    public static void addDropDownOptions(SceneObject go, List<string>? strs, bool isClear)
    {
        var dropdown = Com<Dropdown>(go, nameof(addDropDownOptions));
        if (isClear) dropdown.ClearOptions();
        if (strs is not null) dropdown.AddOptions(strs);
    }

    /// <summary>Adds a value-changed listener that calls <paramref name="onChange"/> with the new index; earlier listeners stay.</summary>
    public static void addDropDownListener(SceneObject go, OnDropDownValueChange? onChange) =>
        Com<Dropdown>(go, nameof(addDropDownListener)).OnValueChanged.AddListener(index => onChange?.Invoke(index));

    public static List<string> creatListString() => new();

    public static string getInputValue(SceneObject go) => Com<InputField>(go, nameof(getInputValue)).Text;

    public static void setInputValue(SceneObject go, string value) => Com<InputField>(go, nameof(setInputValue)).Text = value ?? "";

    /// <summary>The slider clamps the value to its range and fires its value-changed event as for a user change.</summary>
    public static void updateSliderValue(SceneObject go, float value) => Com<Slider>(go, nameof(updateSliderValue)).Value = value;

    public static void addToggleListener(SceneObject go, OnToggleValueChange onToggleValueChange)
    {
        var toggle = Com<Toggle>(go, nameof(addToggleListener));
        // The listener calls the callback unchecked, so a missing one is refused here rather than at the first change.
        if (onToggleValueChange is null) throw new ArgumentNullException(nameof(onToggleValueChange), "addToggleListener: the callback is required");
        toggle.OnValueChanged.AddListener(isOn => onToggleValueChange(isOn));
    }

    /// <summary>Runs every click listener of the object's button as a user click would, also when it is not interactable.</summary>
    public static void doButtonClick(SceneObject go) => Com<Button>(go, nameof(doButtonClick)).OnClick.Invoke();

    public static void setButtonDisable(SceneObject go, bool isDis) => Com<Button>(go, nameof(setButtonDisable)).Interactable = !isDis;

    /// <summary>The shared grey material of the asset cache facade, or none for the default UI material.</summary>
    public static void changeImageGray(SceneObject go, bool isGray) =>
        Com<Image>(go, nameof(changeImageGray)).Material = isGray ? ResMgr.Instance.imaGrayMaterial : null;

    /// <summary>Colour channels on a 0–255 scale divided by 256, alpha on 0–1.</summary>
    public static void setImaColor(Image ima, float r256, float g256, float b256, float alpha) =>
        Live(ima, nameof(setImaColor), nameof(ima)).Color = new Color(r256 / 256f, g256 / 256f, b256 / 256f, alpha);

    public static void setImaColorCS(Image ima, Color color) => Live(ima, nameof(setImaColorCS), nameof(ima)).Color = color;

    public static void setImageColor(SceneObject go, Vector4 vColor) =>
        Com<Image>(go, nameof(setImageColor)).Color = new Color(vColor.X, vColor.Y, vColor.Z, vColor.W);

    public static void updateImageFill(SceneObject go, float fill) => Com<Image>(go, nameof(updateImageFill)).FillAmount = Math.Clamp(fill, 0f, 1f);

    /// <summary>Every image of the object and its descendants, inactive ones included, takes the main atlas's sprite of its sprite's name.</summary>
    public static void updateAllSprite(SceneObject obj)
    {
        foreach (var image in Live(obj, nameof(updateAllSprite), nameof(obj)).GetComponentsInChildren<Image>(includeInactive: true))
            if (image.Sprite is { } sprite) SpriteMgr.setImagetSprite(image, sprite.Name, false);
    }

    public static void setRawImageTexture(SceneObject scr, SceneObject target) =>
        Com<TextureImage>(target, nameof(setRawImageTexture)).Texture = Com<TextureImage>(scr, nameof(setRawImageTexture)).Texture;

    /// <summary>The camera renders into the render texture shown by the object's texture image; no texture renders to the screen.</summary>
    public static void setCameraTargetTexture(SceneObject camera, SceneObject renderTex)
    {
        var cam = CameraOf(camera, nameof(setCameraTargetTexture));
        var image = Com<TextureImage>(renderTex, nameof(setCameraTargetTexture));
        cam.TargetTexture = image.Texture switch
        {
            null => null,
            GameShell.Engine.Assets.RenderTexture rt => rt,
            var other => throw new InvalidCastException($"setCameraTargetTexture: {renderTex.Name} shows {other.Name}, a texture that is not a render texture"),
        };
    }

    // Argument checks

    private static T Live<T>(T? value, string operation, string parameter) where T : class
    {
        bool alive = value switch
        {
            null => throw new ArgumentNullException(parameter, $"{operation}: {parameter} is nil"),
            SceneObject o => o.IsAlive,
            Component c => c.IsAlive,
            _ => true,
        };
        if (!alive) throw new InvalidOperationException($"{operation}: {parameter} was destroyed");
        return value;
    }

    private static T Com<T>(SceneObject go, string operation) where T : Component
    {
        var o = Live(go, operation, nameof(go));
        return o.GetComponent<T>() ?? throw new InvalidOperationException($"{operation}: {o.Name} has no {typeof(T).Name}");
    }

    private static UiRect RectOf(SceneObject go, string operation)
    {
        var o = Live(go, operation, nameof(go));
        return o.UiRect ?? throw new InvalidOperationException($"{operation}: {o.Name} has no UI rectangle");
    }

    private static Camera CameraOf(SceneObject go, string operation) => Com<Camera>(go, operation);

    private static void CheckLayer(int layer, string operation)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"{operation}: layer {layer} is not 0 to 31");
    }

    /// <summary>Where the camera's ray through a screen point meets the plane of the "Canvas" object's rectangle; (0, 0, 0) when it misses.</summary>
    private static Vector3 OntoCanvas(Camera cam, Vector2 screen, string operation)
    {
        var canvas = World.Current.FindObject("Canvas")?.UiRect
            ?? throw new InvalidOperationException($"{operation}: there is no object named \"Canvas\" with a UI rectangle");
        var ray = cam.ScreenPointToRay(screen);
        var normal = canvas.Forward;
        float facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return Vector3.Zero;
        float distance = Vector3.Dot(canvas.Position - ray.Origin, normal) / facing;
        return distance >= 0 ? ray.GetPoint(distance) : Vector3.Zero;
    }
}
