using System.Collections.Concurrent;
using GameShell.Engine.Platform;

/// <summary>
/// Puts one verified download in place in the background: its temporary file, already written beside the target, is
/// flushed to disk and renamed over the target. Any failure removes the temporary file and leaves the installed copy
/// as it was.
/// </summary>
internal sealed class BundleInstall
{
    private readonly string _temp;
    private string? _error;
    private volatile bool _done;

    private BundleInstall(string temp, string target)
    {
        _temp = temp;
        Target = target;
    }

    /// <summary>Starts the install; both paths must already be checked to lie in the bundle folder.</summary>
    public static BundleInstall Start(string temp, string target)
    {
        var install = new BundleInstall(temp, target);
        InstallThreads.Run(install.Run);
        return install;
    }

    public string Target { get; }

    public bool IsDone => _done;

    /// <summary>Null once the bundle is in place; otherwise why it is not. Read after <see cref="IsDone"/>.</summary>
    public string? Error => _done ? _error : throw new InvalidOperationException("the install of " + Target + " is still running");

    private void Run()
    {
        try
        {
            using (var stream = new FileStream(_temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                stream.Flush(flushToDisk: true);
            File.Move(_temp, Target, overwrite: true);
        }
        catch (Exception ex)
        {
            _error = "the bundle could not be put in place as " + Target + ": " + ex.Message;
            TryDelete(_temp);
        }
        _done = true;
    }

    internal static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) { Log.Warning("BundleInstall: cannot remove " + path + ": " + ex.Message); }
    }

    /// <summary>
    /// The threads installs run on, kept off the thread pool that the next download's completions need: a flush to
    /// disk blocks its thread for milliseconds, and several installs run at once. Started as work first needs them and
    /// kept for the process; idle ones only wait.
    /// </summary>
    private static class InstallThreads
    {
        private const int MaxThreads = 6;
        private static readonly BlockingCollection<Action> Queue = new(new ConcurrentQueue<Action>());
        private static int s_threads;
        private static int s_idle;

        public static void Run(Action work)
        {
            // The threads serve every game in the process; each install runs in the context of the game that queued it.
            var context = GameContext.Current;
            Queue.Add(() =>
            {
                using (context.Enter()) work();
            });
            // Enough idle threads for what waits: none to start.
            if (Volatile.Read(ref s_idle) >= Queue.Count) return;
            int threads = Interlocked.Increment(ref s_threads);
            if (threads > MaxThreads)
            {
                Interlocked.Decrement(ref s_threads);
                return;
            }
            new Thread(Work) { IsBackground = true, Name = "Bundle install " + threads }.UnsafeStart();
        }

        private static void Work()
        {
            while (true)
            {
                Interlocked.Increment(ref s_idle);
                var work = Queue.Take();
                Interlocked.Decrement(ref s_idle);
                work();
            }
        }
    }
}
