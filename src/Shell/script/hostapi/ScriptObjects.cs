using AssetBundles;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Templates;

namespace GameShell.script.hostapi;

/// <summary>
/// Making and removing scene objects from scripts (<c>host.Object</c>): copies of live objects, and instances of UI
/// templates taken from the asset cache, whose asset references resolve from the same cache.
/// </summary>
public static class ScriptObjects
{
    /// <summary>Builds the template's object tree (under <paramref name="parent"/> when given) with the shell's components.</summary>
    public static SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var document = TemplateDocument.Parse(template.Json, template.Name);
        return TemplateInstantiator.Instantiate(document, parent, AssetBundleManager.Instance.AssetResolver, ComponentRegistry.Default, World.Current);
    }

    /// <summary>A deep copy of <paramref name="original"/>, named with "(Clone)".</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null) => SceneObject.Instantiate(original, parent);

    public static void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Destroy();
    }
}
