/*
 * Builds the base vocabulary of the scripts: maths values, scene objects, UI elements, assets and
 * host helpers. Register adds the values first, lets RegisterScene, RegisterUi and RegisterAssets
 * fill the same registry, and finishes with the helper classes under short names such as Debug and
 * Time. Where a host member does not suit a script call directly, a lambda adapts it. Both
 * GetComponent lambdas capture the registry and go through ComponentOf, which turns a type name
 * into a CLR type when the script calls, so component types registered later by other classes are
 * found too.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.UI;
using GameShell.script.hostapi;
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>
/// Engine types the scripts work with, under their short names and with their host member names: maths values,
/// scene objects and their components, UI elements, assets, and the small host helpers (log, time, settings, objects).
/// </summary>
internal static class EngineRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.AddNumerics();
        // Scripts use r, g, b and a for the host members R, G, B and A. Alpha alone is registered
        // with an extra value, 1.
        r.Value<Color>("Color")
            .ValueField("r", "R").ValueField("g", "G").ValueField("b", "B").ValueField("a", "A", 1)
            .StaticReadOnly("White", "Black", "Clear", "Red", "Green", "Blue", "Yellow", "Cyan", "Magenta", "Gray")
            .Static("Lerp", "ParseHex")
            .Method("ToHex");

        RegisterScene(r);
        RegisterUi(r);
        RegisterAssets(r);

        // The second argument is the name scripts use; without it they would not find ScriptDebug
        // under Debug. The same holds for the three helpers below.
        r.Type(typeof(ScriptDebug), "Debug").Static("Log", "LogWarning", "LogError");
        r.Type(typeof(ScriptTime), "Time").StaticReadOnly("time", "deltaTime", "frameCount", "realtimeSinceStartup");
        r.Type(typeof(ScriptSettings), "Settings").Static("getString", "setString", "getInt", "setInt", "getFloat", "setFloat");
        r.Type(typeof(ScriptObjects), "Object").Static("Instantiate", "Destroy");
    }

    private static void RegisterScene(LuaRegistry r)
    {
        // The constructor lambda has defaults: with no arguments the object is named SceneObject
        // and is not a UI object. Find is registered twice, as an instance method and as a static
        // one that looks in World.Current at the moment of the call, so it follows a change of
        // world.
        r.Type<SceneObject>()
            .Constructor((string name = "SceneObject", bool ui = false) => new SceneObject(name, ui))
            .Field("Name", "Layer", "SiblingIndex")
            .ReadOnly("ActiveSelf", "ActiveInHierarchy", "IsAlive", "Transform", "UiRect", "Parent", "Root", "ChildCount")
            .Method("SetActive", "SetParent", "GetChild", "Find", "Destroy", "SetAsFirstSibling", "SetAsLastSibling")
            .Method("GetComponent", (SceneObject o, string typeName) => ComponentOf(r, o, typeName))
            .Static("Find", (string nameOrPath) => World.Current.FindObject(nameOrPath));
        // Forwards to the component's own SceneObject, so asking a component for a sibling gives
        // the same result as asking its object.
        r.Type<Component>()
            .ReadOnly("SceneObject", "Transform", "Name", "IsAlive")
            .Method("GetComponent", (Component c, string typeName) => ComponentOf(r, c.SceneObject, typeName));
        r.Type<Behaviour>().Field("Enabled").ReadOnly("IsActiveAndEnabled");
        // SetParent takes Transforms from scripts but works on their SceneObjects. A null parent
        // is passed on as a null SceneObject. The form with two parameters leaves
        // keepWorldPosition to the default of SceneObject.SetParent. ChildCount and GetChild also
        // go through the SceneObject, and GetChild hands back the child's Transform.
        r.Type<Transform>()
            .Field("LocalPosition", "LocalRotation", "LocalScale", "Position", "Rotation")
            .ReadOnly("Parent", "Forward", "Up", "Right")
            .Method("Translate", "LookAt", "TransformPoint", "InverseTransformPoint")
            .Method("SetParent", (Transform t, Transform? parent, bool keepWorldPosition) => t.SceneObject.SetParent(parent?.SceneObject, keepWorldPosition))
            .Method("SetParent", (Transform t, Transform? parent) => t.SceneObject.SetParent(parent?.SceneObject))
            .Property("ChildCount", (Transform t) => t.SceneObject.ChildCount)
            .Method("GetChild", (Transform t, int index) => t.SceneObject.GetChild(index).Transform);
        // Size can only be read; a script resizes through SizeDelta or SetSize.
        r.Type<UiRect>()
            .Field("AnchorMin", "AnchorMax", "Pivot", "AnchoredPosition", "SizeDelta")
            .ReadOnly("Size", "ParentRect")
            .Method("SetSize");
    }

    private static void RegisterUi(LuaRegistry r)
    {
        r.Type<Graphic>().Field("Color", "RaycastTarget").ReadOnly("Rect");
        r.Type<TextLabel>().Field("Text", "Font", "FontSize", "Wrap", "BestFit");
        r.Type<Image>().Field("Sprite", "FillAmount", "Material", "PreserveAspect").Method("SetNativeSize");
        // Texture is added to this type by EffectsRegistry, next to the render textures it can
        // show.
        r.Type<TextureImage>();
        r.Type<UiControl>().Field("Interactable").ReadOnly("IsInteractable");
        // OnClick is read-only, so a script cannot replace the event object, but it can add and
        // remove listeners on it through the UiEvent entry.
        r.Type<Button>().ReadOnly("OnClick").Method("Click");
        r.Type<UiEvent>().Method("AddListener", "RemoveListener", "RemoveAllListeners", "Invoke").ReadOnly("ListenerCount");
        r.Type<InputField>().Field("Text", "CharacterLimit", "ReadOnly").ReadOnly("IsFocused");
        r.Type<Slider>().Field("Value", "MinValue", "MaxValue", "WholeNumbers", "NormalizedValue");
        r.Type<Toggle>().Field("IsOn");
    }

    private static void RegisterAssets(LuaRegistry r)
    {
        r.Type<Asset>().Field("Name").ReadOnly("IsAlive");
        r.Type<TextAsset>().ReadOnly("Text", "Length");
        r.Type<Texture>().ReadOnly("Width", "Height");
        r.Type<Sprite>().ReadOnly("Texture", "NativeSize", "PixelsPerUnit");
        r.Type<SpriteAtlas>().ReadOnly("Texture", "SpriteCount").Method("GetSprite");
        // Listed without members: a script can hold a font and assign it, for example to
        // TextLabel.Font, but has nothing to read from it here.
        r.Type<Font>();
        r.Type<Material>().Field("ShaderName");
        r.Type<Template>();
        r.Enum<AnimationWrapMode>();
        r.Type<AnimationClip>().ReadOnly("FrameRate", "Length").Field("WrapMode");
        r.Type<TransformCurve>().ReadOnly("Path", "EndTime").Method("Evaluate");
    }

    /// <summary>A component of a registered type named as the scripts name it ("TextLabel", "MyUIPanel"); none when absent.</summary>
    /// <exception cref="ArgumentException">The name is not a registered component type.</exception>
    private static Component? ComponentOf(LuaRegistry r, SceneObject o, string typeName)
    {
        // Looks the name up among registered script names, not CLR names, so a type registered
        // under another name is found only by that name.
        var info = r.Find(typeName);
        // Two cases end here: an unknown name, and a known one that is no component. For example,
        // "Color" is registered but is a plain value, so it throws, while "TextLabel" passes.
        if (info is null || !typeof(Component).IsAssignableFrom(info.ClrType))
            throw new ArgumentException($"GetComponent: '{typeName}' is not a registered component type");
        // A valid type that the object does not carry gives null rather than an exception, so
        // scripts can test for a component.
        return o.GetComponent(info.ClrType);
    }
}
