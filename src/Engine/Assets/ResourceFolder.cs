using GameShell.Engine.Platform;
using GameShell.Engine.Templates;

namespace GameShell.Engine.Assets;

/// <summary>
/// Loads assets by name and type from the program's built-in resource folder (<see cref="AppPaths.ResourcesPath"/>),
/// which ships with the program and is only read. The name is a relative path with "/" separators; the file adds the
/// kind's extension: "&lt;name&gt;.asset" for a data asset, ".bytes" or ".txt" for a text asset, ".png" for a texture,
/// ".prefab" for a template. Anything absent, of another type or unreadable is none.
/// </summary>
public static class ResourceFolder
{
    public static T? Load<T>(string name) where T : Asset => Load(name, typeof(T)) as T;

    public static Asset? Load(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsPlainName(name)) return null;
        string root = AppPaths.Current.ResourcesPath;
        foreach (string extension in ExtensionsOf(type))
        {
            string path = Path.Combine(root, name + extension);
            if (!File.Exists(path)) continue;
            try
            {
                var asset = Read(path, name, type);
                if (asset is not null && type.IsInstanceOfType(asset)) return asset;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or TemplateException)
            {
                Log.Error($"ResourceFolder.Load: {name}: {ex.Message}");
            }
            return null;
        }
        return null;
    }

    private static Asset? Read(string path, string name, Type type)
    {
        string assetName = name[(name.LastIndexOf('/') + 1)..];
        byte[] bytes = File.ReadAllBytes(path);
        if (typeof(DataAsset).IsAssignableFrom(type)) return DataAsset.FromJson(assetName, bytes);
        if (type == typeof(Texture)) return new Texture(assetName, bytes);
        if (type == typeof(Template)) return Template.FromJson(assetName, bytes);
        return new TextAsset(assetName, bytes);
    }

    private static string[] ExtensionsOf(Type type) =>
        typeof(DataAsset).IsAssignableFrom(type) ? [".asset"]
        : type == typeof(Texture) ? [".png"]
        : type == typeof(Template) ? [".prefab"]
        : type == typeof(TextAsset) || type == typeof(Asset) ? [".bytes", ".txt"]
        : [];

    /// <summary>A relative path that stays inside the folder: no "..", no root, no drive, no backslash.</summary>
    private static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && !name.StartsWith('/') && !name.Contains('\\') && !name.Contains(':') && !name.Contains('\0')
        && !name.Split('/').Any(part => part is "" or "." or "..");
}
