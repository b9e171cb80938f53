using AssetBundles;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Tests.resources;

/// <summary>
/// One test's world on a manual clock, its own persistent and streaming folders, its captured log and a fresh manager.
/// Transfers go through a <see cref="FakeTransport"/> unless <c>realTransfers</c> asks for the engine's web request.
/// Create it inside the test method: the world and the scoped folders belong to the creating thread and flow.
/// </summary>
internal sealed class ResourceHost : IDisposable
{
    private readonly string _root;
    private readonly IDisposable _paths;
    private readonly Func<string, IResourceFetch?> _previousFetch;

    public ResourceHost(bool withContent = true, bool realTransfers = false)
    {
        _root = Path.Combine(Path.GetTempPath(), "gameshell-resources-" + Guid.NewGuid().ToString("N"));
        PersistentFolder = Path.Combine(_root, "persistent");
        StreamingFolder = Path.Combine(_root, "streaming");
        _paths = AppPaths.UseScoped(new AppPaths(PersistentFolder, StreamingFolder));
        Log = Engine.Platform.Log.Capture();
        World = new World(new ManualClock());
        World.ErrorReporter = (ex, where) => Errors.Add(ex);
        _previousFetch = ResourceWebRequester.OpenFetch;
        if (!realTransfers) ResourceWebRequester.OpenFetch = Transport.Open;
        if (withContent) TestContent.CopyTo(StreamingBundles);
        AssetBundleManager.ManifestBundleName = TestContent.PackageName;
        Manager = FreshInstance();
    }

    public World World { get; }

    public AssetBundleManager Manager { get; }

    public FakeTransport Transport { get; } = new();

    public MemoryLogSink Log { get; }

    /// <summary>Exceptions thrown by tasks and hooks during frames.</summary>
    public List<Exception> Errors { get; } = new();

    public string PersistentFolder { get; }

    public string StreamingFolder { get; }

    public string StreamingBundles => Path.Combine(StreamingFolder, "AssetBundles");

    public string PersistentBundles => Path.Combine(PersistentFolder, "AssetBundles");

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Steps until the condition holds; with real transfers, waits for their completions to be posted between frames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 50)
    {
        bool real = ResourceWebRequester.OpenFetch != Transport.Open;
        // Real reads finish on their own time: frames spent waiting for them do not count, a deadline bounds them.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        for (int frames = 0, counted = 0; counted <= maxFrames && DateTime.UtcNow < deadline; frames++)
        {
            if (condition()) return frames;
            if (!real || SpinWait.SpinUntil(() => World.Queue.PendingCount > 0, TimeSpan.FromMilliseconds(20))) counted++;
            World.Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    /// <summary>Runs <see cref="AssetBundleManager.Initialize"/> as a task to its end.</summary>
    public void Initialize()
    {
        var task = World.Tasks.Start(Manager.Initialize());
        StepUntil(() => task.IsDone);
        Assert.Empty(Errors);
    }

    /// <summary>Loads a bundle, waits for its loader and disposes it.</summary>
    public void Load(string bundle)
    {
        var loader = Manager.LoadAssetBundleAsync(bundle);
        StepUntil(loader.IsDone);
        loader.Dispose();
    }

    public int Count(string bundle) => Manager.GetReferenceCount(bundle);

    public void Dispose()
    {
        if (Manager.IsAlive) Manager.SceneObject.Destroy();
        World.FindObjectOfType<ResMgr>()?.SceneObject.Destroy();
        ResourceWebRequester.OpenFetch = _previousFetch;
        AssetBundleManager.ManifestBundleName = null;
        World.Dispose();
        Log.Dispose();
        _paths.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { /* a transfer may still hold a file; the temp folder is cleaned later */ }
    }

    // A manager left alive by a test of another world would otherwise be handed back.
    private AssetBundleManager FreshInstance()
    {
        var manager = AssetBundleManager.Instance;
        if (manager.World == World) return manager;
        manager.SceneObject.Destroy();
        return AssetBundleManager.Instance;
    }
}
