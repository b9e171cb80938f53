using System.Text;

namespace GameShell.Engine.Platform;

/// <summary>
/// Appends log lines to a file, flushed per line so a crash loses nothing already logged.
/// A write failure (disk full, file removed) switches the sink off with one warning.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    // A log larger than this at open is moved aside to "<name>.1" so the file cannot grow without end.
    public const long RotateBytes = 8 * 1024 * 1024;

    private readonly Lock _gate = new();
    private StreamWriter? _writer;

    private FileLogSink(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
    }

    public string FilePath { get; }

    public bool IsOpen
    {
        get { lock (_gate) return _writer is not null; }
    }

    /// <summary>Opens the file for appending; on failure logs one warning and returns null.</summary>
    public static FileLogSink? TryOpen(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            RotateIfLarge(path);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new FileLogSink(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception ex)
        {
            Log.Warning($"Log: cannot open the log file {path}: {ex.Message}; logging to the console only");
            return null;
        }
    }

    public void Write(LogEntry entry)
    {
        string line = entry.Format();
        string? failure = null;
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception ex)
            {
                failure = ex.Message;
                CloseWriter();
            }
        }
        if (failure is not null) Log.Warning($"Log: writing the log file {FilePath} failed: {failure}; file logging stopped");
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (_gate) CloseWriter();
    }

    private void CloseWriter()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { /* the stream is already broken; nothing left to flush */ }
        _writer = null;
    }

    private static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > RotateBytes) File.Move(path, path + ".1", overwrite: true);
    }
}
