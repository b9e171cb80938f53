namespace AssetBundles;

/// <summary>A transfer that was never started because its URL is not allowed; it is done at once with the reason as its error.</summary>
internal sealed class RefusedFetch(string reason) : IResourceFetch
{
    public bool IsDone => true;

    public string? Error => reason;

    public float Progress => 1f;

    public byte[]? Bytes => null;

    public string? Text => null;

    public void Dispose()
    {
    }
}
