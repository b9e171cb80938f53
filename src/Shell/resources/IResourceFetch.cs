namespace AssetBundles;

/// <summary>The transfer behind a file requester: the engine's web request in the program, a hand-driven one in tests.</summary>
internal interface IResourceFetch : IDisposable
{
    bool IsDone { get; }

    /// <summary>Null or empty while nothing went wrong.</summary>
    string? Error { get; }

    float Progress { get; }

    byte[]? Bytes { get; }

    string? Text { get; }
}
