/*
 * Checks ContentWatcher against real file changes in a temp folder, with a callback that stands
 * for the rebuild. The callback returns whether the output changed, and only then may the
 * ContentChangeSignal fire. Rebuilds happen in the background, so the tests share counters with
 * them through Interlocked and Volatile and poll with WaitFor instead of sleeping for a fixed
 * time.
 */
using GameShell.Engine.Platform;

namespace GameShell.Desktop.Tests;

public sealed class ContentWatcherTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gameshell-watch-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { /* the system cleans its temp folder */ }
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        // SpinUntil returns false when the time runs out, which becomes a failure that names what
        // was awaited.
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(20))) throw new Xunit.Sdk.XunitException("not seen within 20 s: " + what);
    }

    [Fact]
    public void AChangeRebuildsAndOnlyARebuildThatChangedTheOutputIsSignalled()
    {
        int rebuilds = 0, signals = 0;
        bool changes = false;
        var signal = new ContentChangeSignal();
        signal.Changed += () => Interlocked.Increment(ref signals);
        using var watcher = new ContentWatcher(_folder, () => { Interlocked.Increment(ref rebuilds); return Volatile.Read(ref changes); }, signal, TimeSpan.FromMilliseconds(20));

        File.WriteAllText(Path.Combine(_folder, "same.lua"), "return 1");
        // At least one, not exactly one, because a single write can raise several file events.
        WaitFor(() => Volatile.Read(ref rebuilds) >= 1, "the first rebuild");
        Assert.Equal(0, Volatile.Read(ref signals));

        // Set before the next write, so the rebuild which that write causes already reports a
        // change.
        Volatile.Write(ref changes, true);
        Directory.CreateDirectory(Path.Combine(_folder, "ui"));
        File.WriteAllText(Path.Combine(_folder, "ui", "lobby.lua"), "return 2");
        WaitFor(() => Volatile.Read(ref signals) >= 1, "the signal of a rebuild that changed the output");
    }

    [Fact]
    public void AFailedRebuildIsLoggedAndTheNextChangeRebuildsAgain()
    {
        using var log = Log.Capture();
        int rebuilds = 0;
        var signal = new ContentChangeSignal();
        using var watcher = new ContentWatcher(_folder, () =>
        {
            // Only the first rebuild throws; later ones succeed, which shows whether the watcher
            // outlives a failure.
            if (Interlocked.Increment(ref rebuilds) == 1) throw new InvalidDataException("ui/lobby.prefab: not valid JSON");
            return true;
        }, signal, TimeSpan.FromMilliseconds(20));

        File.WriteAllText(Path.Combine(_folder, "a.txt"), "1");
        // Waiting for the log line keeps the second write from being merged into the rebuild that
        // fails.
        WaitFor(() => log.Contains(LogLevel.Error, "ContentWatcher: the rebuild failed: ui/lobby.prefab: not valid JSON"), "the failure's log line");
        File.WriteAllText(Path.Combine(_folder, "b.txt"), "2");
        WaitFor(() => Volatile.Read(ref rebuilds) >= 2, "a rebuild after the failure");
    }
}
