using System.Text.Json;

namespace GameShell.Bundler;

/// <summary>
/// The version gate's answer for one build:
/// <code>{ "errorMsg": "", "info": { "isOnReview": false, "resVerNew_edit": 3, "appVerNew_edit": "1.3", "resDownArrayNew": "data#lua#ui" } }</code>
/// "resDownArrayNew" lists the base names of every ".assetbundle" file of the build, sorted, separated by "#".
/// </summary>
internal static class GateAnswer
{
    public const string FileName = "gate.json";

    public static byte[] Build(string platform, int resourceVersion, string appVersion, IEnumerable<string> bundleBaseNames)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("errorMsg", "");
            json.WriteStartObject("info");
            json.WriteBoolean("isOnReview", false);
            json.WriteNumber("resVerNew_" + platform, resourceVersion);
            // A string keeps "1.10" as written; as a number it would read back as 1.1.
            json.WriteString("appVerNew_" + platform, appVersion);
            json.WriteString("resDownArrayNew", string.Join('#', bundleBaseNames));
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
