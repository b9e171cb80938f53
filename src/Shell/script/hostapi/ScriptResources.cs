using GameShell.Engine.Assets;

namespace GameShell.script.hostapi;

/// <summary>The built-in resource folder as scripts see it: <c>host.Resources.Load("lua/x.lua", "LuaAsset")</c>.</summary>
public static class ScriptResources
{
    /// <summary>The asset of that name and type, or none; the type is "TextAsset", "Texture", "Template" or a data asset type.</summary>
    /// <exception cref="ArgumentException">The type name is none of those.</exception>
    public static Asset? Load(string path, string typeName) => ResourceFolder.Load(path, TypeOf(typeName));

    private static Type TypeOf(string typeName) => typeName switch
    {
        "TextAsset" => typeof(TextAsset),
        "Texture" => typeof(Texture),
        "Template" => typeof(Template),
        _ when DataAssetRegistry.Default.TryGet(typeName, out var type) => type,
        _ => throw new ArgumentException($"Resources.Load: '{typeName}' is not a type the resource folder holds"),
    };
}
