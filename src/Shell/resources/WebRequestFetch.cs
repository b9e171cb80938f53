using GameShell.Engine.Platform;

namespace AssetBundles;

/// <summary>A requester's transfer through the engine's web request (http(s), file:// and plain paths).</summary>
internal sealed class WebRequestFetch(WebRequest request) : IResourceFetch
{
    public static IResourceFetch Open(string url) => new WebRequestFetch(WebRequest.Get(url));

    public bool IsDone => request.IsDone;

    public string? Error => request.Error;

    public float Progress => request.Progress;

    public byte[]? Bytes => request.Bytes;

    public string? Text => request.Text;

    public void Dispose() => request.Dispose();
}
