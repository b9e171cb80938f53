/*
 * Turns a template's JSON into live scene objects in two passes. Build walks the roots with
 * BuildObject, which creates each object with its transform, components and children but only
 * queues component fields in _pendingFields. Once the whole tree exists the queue is applied, so a
 * field can refer to an object that comes later in the document. Only then are roots parented and
 * finished. An instance holds the state of one build, so the static entry points create a new one
 * per call, and a failure in either pass destroys the roots made so far.
 */
using System.Numerics;
using System.Text.Json;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Templates;

/// <summary>Builds scene objects from templates: objects first, then field values and references, then the creation hooks.</summary>
public sealed partial class TemplateInstantiator
{
    private readonly TemplateDocument _doc;
    private readonly IAssetResolver? _assets;
    private readonly ComponentRegistry _registry;
    private readonly World _world;
    /// <summary>
    /// Filled by AddComponent and drained by Build. The elements are views into parsed JSON, so the
    /// JsonDocument behind them must stay undisposed until the second pass has read them.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, string Path)> _pendingFields = new();
    /// <summary>
    /// Holds top-level objects only; children are reached through them, both for cleanup and for
    /// finishing.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    private readonly List<string> _warnings = new();

    private TemplateInstantiator(TemplateDocument doc, IAssetResolver? assets, ComponentRegistry? registry, World? world)
    {
        _doc = doc;
        _assets = assets;
        _registry = registry ?? ComponentRegistry.Default;
        _world = world ?? World.Current;
    }

    /// <summary>Receives the current context's warnings of instantiation (a missing asset); the default is the engine log.</summary>
    public static Action<string> WarningSink
    {
        get => GameContext.Current.Find<TemplateWarnings>()?.Sink ?? Log.Warning;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            GameContext.Current.Set(new TemplateWarnings(value));
        }
    }

    /// <summary>
    /// Wrapping the delegate gives the context a distinct type to look it up by.
    /// </summary>
    private sealed record TemplateWarnings(Action<string> Sink);

    /// <summary>Instantiates the template's root (the first, for a scene template) under <paramref name="parent"/>.</summary>
    /// <exception cref="TemplateException">The document does not describe a valid object tree.</exception>
    public static SceneObject Instantiate(TemplateDocument doc, SceneObject? parent = null, IAssetResolver? assets = null,
        ComponentRegistry? registry = null, World? world = null)
    {
        var builder = new TemplateInstantiator(doc, assets, registry, world);
        // A template with several roots has them all built and parented; the caller gets just the
        // first.
        return builder.Build(parent)[0];
    }

    /// <summary>Replaces the loaded scenes (all but the persistent one) with a new scene holding the template's roots.</summary>
    public static Scene LoadScene(TemplateDocument doc, IAssetResolver? assets = null, ComponentRegistry? registry = null, World? world = null)
    {
        var builder = new TemplateInstantiator(doc, assets, registry, world);
        // The scene is loaded before Build so that it exists when the roots are created without a
        // parent in the same world.
        var scene = builder._world.LoadScene(doc.Name);
        builder.Build(null);
        return scene;
    }

    private List<SceneObject> Build(SceneObject? parent)
    {
        try
        {
            // Roots are built with a null parent even when the caller gave one; attaching waits
            // until both passes have succeeded.
            foreach (var root in _doc.Roots) BuildObject(root, null, Label(root, "root"));
            foreach (var (component, fields, path) in _pendingFields) ApplyFields(component, fields, path);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException or OverflowException or ArgumentException)
        {
            // A value of the wrong kind or form deep in the document: the one exception templates throw.
            foreach (var r in _roots) r.Destroy();
            throw new TemplateException($"template {_doc.Name}: {ex.Message}", ex);
        }
        catch
        {
            // Exceptions outside the list above get the same cleanup but are rethrown unchanged.
            foreach (var r in _roots) r.Destroy();
            throw;
        }
        // Each root is placed under its parent before FinishConstruction, so finishing sees the
        // final hierarchy and all field values.
        foreach (var root in _roots)
        {
            if (parent is not null) root.SetParent(parent);
            root.FinishConstruction();
        }
        foreach (var w in _warnings) WarningSink(w);
        return _roots;
    }

    private SceneObject BuildObject(JsonElement e, SceneObject? parent, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "an object entry must be a JSON object");
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "SceneObject";
        // The mere presence of "rect" makes this a UI object, and "transform" is then ignored.
        bool ui = e.TryGetProperty("rect", out var rect);
        var obj = new SceneObject(name, ui, _world) { Constructing = true };
        // The object joins its parent before its own components and children are read, so the tree
        // grows from the top down.
        if (parent is not null) obj.SetParent(parent);
        else _roots.Add(obj);
        if (e.TryGetProperty("layer", out var layer)) obj.Layer = ReadInt(layer, path, "layer");
        if (e.TryGetProperty("active", out var active)) obj.SetActiveSilently(ReadBool(active, path, "active"));
        if (ui) ApplyRect((UiRect)obj.Transform, rect, path);
        else if (e.TryGetProperty("transform", out var t)) ApplyTransform(obj.Transform, t, path);
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail(path, "\"components\" must be an array");
            foreach (var c in comps.EnumerateArray()) AddComponent(obj, c, path);
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(path, "\"children\" must be an array");
            // The path exists for error messages: a child "Icon" of "Menu" becomes "Menu/Icon", a
            // nameless one "Menu/?".
            foreach (var child in children.EnumerateArray()) BuildObject(child, obj, path + "/" + Label(child, "?"));
        }
        return obj;
    }

    private void AddComponent(SceneObject obj, JsonElement c, string path)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Fail(path, "a component entry needs a \"type\" string");
        string name = typeName.GetString()!;
        if (!_registry.TryGet(name, out var type)) throw Fail(path, $"unknown component type '{name}'");
        Component component;
        // Transforms are refused before an instance is made, because the object already has the
        // one chosen by "rect" or "transform".
        if (typeof(Transform).IsAssignableFrom(type)) throw Fail(path, $"'{name}' is a transform; use \"transform\" or \"rect\"");
        // The registered type needs a public parameterless constructor.
        component = (Component)Activator.CreateInstance(type)!;
        // The enabled state is set before attaching, so the component is already in its final
        // state when the object receives it. On a component that is not a Behaviour the key is
        // ignored.
        if (component is Behaviour b && c.TryGetProperty("enabled", out var enabled)) b.SetEnabledSilently(ReadBool(enabled, path, "enabled"));
        obj.AttachComponent(component);
        if (c.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Fail(path, $"\"fields\" of {name} must be an object");
            _pendingFields.Add((component, fields, path + ":" + name));
        }
    }

    /// <summary>
    /// Missing keys leave the current value alone. If the element is not an object, TryGetProperty
    /// throws InvalidOperationException, which Build turns into a TemplateException.
    /// </summary>
    private void ApplyTransform(Transform t, JsonElement e, string path)
    {
        if (e.TryGetProperty("position", out var p)) t.LocalPosition = (Vector3)ConvertValue(p, typeof(Vector3), path + ".position")!;
        if (e.TryGetProperty("rotation", out var r)) t.LocalRotation = (Quaternion)ConvertValue(r, typeof(Quaternion), path + ".rotation")!;
        if (e.TryGetProperty("scale", out var s)) t.LocalScale = (Vector3)ConvertValue(s, typeof(Vector3), path + ".scale")!;
    }

    private void ApplyRect(UiRect r, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "\"rect\" must be an object");
        // Reads one optional vector; an absent key yields the fallback, here the rect's present
        // value.
        Vector2 V(string key, Vector2 fallback) =>
            e.TryGetProperty(key, out var v) ? (Vector2)ConvertValue(v, typeof(Vector2), path + ".rect." + key)! : fallback;
        r.AnchorMin = V("anchorMin", r.AnchorMin);
        r.AnchorMax = V("anchorMax", r.AnchorMax);
        r.Pivot = V("pivot", r.Pivot);
        r.AnchoredPosition = V("anchoredPosition", r.AnchoredPosition);
        r.SizeDelta = V("sizeDelta", r.SizeDelta);
        if (e.TryGetProperty("scale", out var s)) r.LocalScale = (Vector3)ConvertValue(s, typeof(Vector3), path + ".rect.scale")!;
        if (e.TryGetProperty("rotation", out var q)) r.LocalRotation = (Quaternion)ConvertValue(q, typeof(Quaternion), path + ".rect.rotation")!;
    }

    private static string Label(JsonElement e, string fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallback;

    private TemplateException Fail(string path, string what) => new($"template {_doc.Name}: {path}: {what}");

    /// <summary>
    /// Rejects fractions and numbers outside the 32-bit range, such as 2.5 or 3000000000, rather
    /// than rounding them.
    /// </summary>
    private int ReadInt(JsonElement e, string path, string key) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw Fail(path, $"\"{key}\" must be a whole number");

    private bool ReadBool(JsonElement e, string path, string key) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Fail(path, $"\"{key}\" must be true or false");
}
