using System.Collections.Concurrent;
using GameShell.Engine.Platform;

/// <summary>
/// Installs one downloaded bundle in the background: the body is written to a temporary file beside its target and
/// flushed to disk while its MD5 is checked against the list value, and only a verified file is renamed into place.
/// Any failure removes the temporary file and leaves the installed copy as it was.
/// </summary>
internal sealed class BundleInstall
{
    private readonly string _listValue;
    private readonly string _temp;
    private byte[]? _body;
    private string? _mismatch;
    private string? _writeError;
    private string? _error;
    private int _partsLeft = 2;
    private volatile bool _done;

    private readonly Action? _ended;

    private BundleInstall(byte[] body, string listValue, string target, Action? ended)
    {
        _ended = ended;
        _body = body;
        _listValue = listValue;
        _temp = target + ".tmp";
        Target = target;
    }

    /// <summary>Starts the install; <paramref name="target"/> must already be checked to lie in the bundle folder.</summary>
    /// <param name="ended">Called on the install's thread once it has ended, just before <see cref="IsDone"/> turns true.</param>
    public static BundleInstall Start(byte[] body, string listValue, string target, Action? ended = null)
    {
        var install = new BundleInstall(body, listValue, target, ended);
        // The write goes first: the flush to disk takes longest.
        InstallThreads.Run(install.Write);
        InstallThreads.Run(install.Verify);
        return install;
    }

    public string Target { get; }

    public bool IsDone => _done;

    /// <summary>Null once the bundle is in place; otherwise why it is not. Read after <see cref="IsDone"/>.</summary>
    public string? Error => _done ? _error : throw new InvalidOperationException("the install of " + Target + " is still running");

    private void Verify()
    {
        try
        {
            _mismatch = HotUpdateChecks.CheckBody(_body!, _listValue);
        }
        catch (Exception ex)
        {
            _mismatch = "the bundle could not be checked: " + ex.Message;
        }
        PartDone();
    }

    private void Write()
    {
        try
        {
            GameUtility.CheckFileAndCreateDirWhenNeeded(Target);
            using var stream = new FileStream(_temp, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(_body);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception ex)
        {
            _writeError = "the bundle could not be written to " + Target + ": " + ex.Message;
        }
        PartDone();
    }

    // The second part to end renames the verified file into place, or removes it.
    private void PartDone()
    {
        if (Interlocked.Decrement(ref _partsLeft) > 0) return;
        _body = null;
        _error = _mismatch ?? _writeError;
        if (_error is null)
        {
            try
            {
                File.Move(_temp, Target, overwrite: true);
            }
            catch (Exception ex)
            {
                _error = "the bundle could not be renamed into " + Target + ": " + ex.Message;
            }
        }
        if (_error is not null) TryDelete(_temp);
        _ended?.Invoke();
        _done = true;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) { Log.Warning("BundleInstall: cannot remove " + path + ": " + ex.Message); }
    }

    /// <summary>
    /// The threads installs run on, kept off the thread pool that the next download's completions need: a flush to
    /// disk blocks its thread for milliseconds, an MD5 keeps one busy as long, and several installs run at once.
    /// Started as work first needs them and kept for the process; idle ones only wait.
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
