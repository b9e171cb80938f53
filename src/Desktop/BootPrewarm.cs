using System.Text.Json.Nodes;
using AssetBundles;
using GameShell.Engine.Platform;

namespace GameShell.Desktop;

/// <summary>
/// One-time work of the boot's first frames, started when the program starts so that it runs on worker threads while
/// the window opens and the launch scene loads: the script environment is created, the HTTP client connects to the
/// content server and the version gate, and the code the first file read and the version check's JSON reading run is
/// loaded and compiled. The boot itself is unchanged: it takes over what is ready and does again, in its usual way and
/// with its usual error reports, whatever failed here. Nothing here logs or keeps a result.
/// </summary>
internal static class BootPrewarm
{
    private const string GateShaped = """{ "errorMsg": "", "resVerNew": 1 }""";

    /// <summary>Connects the HTTP client to the content server and the version gate, once their URLs are known.</summary>
    /// <returns>Whether they were known.</returns>
    public static bool Preconnect()
    {
        if (ShellConfig.ContentBaseUrl.Length == 0) return false;
        HttpMgr.Preconnect(ShellConfig.ContentBaseUrl, ShellConfig.GateUrl);
        return true;
    }

    /// <returns>Whether the HTTP client was preconnected (the content server's URL was known).</returns>
    public static bool Start()
    {
        (GameLaunch.Scripts ??= new LuaBootScripts()).Prepare();
        bool connected = Preconnect();
        // The boot's first file read; its completion goes to a queue nobody drains and is dropped with it.
        WebRequest.Get(AssetBundleUtility.GetAssetBundleFileUrl(BuildUtils.PackageNameFileName), new WebRequestOptions { CompletionQueue = new MainThreadQueue() });
        // The version check reads the gate's answer through the JSON serializer, whose first use takes a frame.
        _ = Task.Run(static () => Tools.getDicValue(JsonNode.Parse(GateShaped)!.AsObject(), "resVerNew"));
        return connected;
    }
}
