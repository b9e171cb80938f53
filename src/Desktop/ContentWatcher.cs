using GameShell.Engine.Platform;

namespace GameShell.Desktop;

/// <summary>
/// Watches a content folder and, once its files have been quiet for the debounce time, runs the rebuild; a rebuild
/// that changed the served build raises <see cref="ContentChangeSignal"/>. Rebuilds never overlap: changes made
/// during one are picked up by the next.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    public static readonly TimeSpan DefaultDebounce = TimeSpan.FromMilliseconds(80);

    private readonly FileSystemWatcher _watcher;
    private readonly Func<bool> _rebuild;
    private readonly ContentChangeSignal _signal;
    private readonly TimeSpan _debounce;
    private readonly Timer _timer;
    private readonly Lock _gate = new();
    private bool _building, _again;

    /// <param name="rebuild">Builds the served content; true when its output changed.</param>
    public ContentWatcher(string contentFolder, Func<bool> rebuild, ContentChangeSignal signal, TimeSpan? debounce = null)
    {
        _rebuild = rebuild;
        _signal = signal;
        _debounce = debounce ?? DefaultDebounce;
        _timer = new Timer(_ => Rebuild(), null, Timeout.Infinite, Timeout.Infinite);
        _watcher = new FileSystemWatcher(contentFolder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        _watcher.EnableRaisingEvents = true;
        Log.Info("ContentWatcher: watching " + contentFolder);
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        // Editors write swap and backup files beside the real one; hidden names never reach a build.
        if (Path.GetFileName(e.FullPath).StartsWith('.') || e.FullPath.EndsWith('~')) return;
        _timer.Change(_debounce, Timeout.InfiniteTimeSpan);
    }

    private void Rebuild()
    {
        lock (_gate)
        {
            if (_building)
            {
                _again = true;
                return;
            }
            _building = true;
        }
        while (true)
        {
            try
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                if (_rebuild())
                {
                    Log.Info($"ContentWatcher: rebuilt in {watch.ElapsedMilliseconds} ms");
                    _signal.Raise();
                }
            }
            catch (Exception ex)
            {
                // A broken file is the author's to fix; the watcher keeps watching.
                Log.Error("ContentWatcher: the rebuild failed: " + ex.Message);
            }
            lock (_gate)
            {
                if (!_again)
                {
                    _building = false;
                    return;
                }
                _again = false;
            }
        }
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _timer.Dispose();
    }
}
