using System.Text;

namespace GameShell.Engine.Platform;

/// <summary>
/// Appends log lines to a file, flushed per line so a crash loses nothing already logged. The file stays bounded:
/// past <see cref="RotateBytes"/> it is moved aside to "&lt;name&gt;.1" (at open and while running) and very long
/// lines are cut. A write failure (disk full, file removed) switches the sink off with one warning.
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
            var writer = OpenWriter(path);
            return new FileLogSink(path, writer);
        }
        catch (Exception ex)
        {
            Log.Warning($"Log: cannot open the log file {path}: {ex.Message}; logging to the console only");
            return null;
        }
    }

    public void Write(LogEntry entry)
    {
        string line = entry.FormatBounded();
        string? failure = null;
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                _writer.WriteLine(line);
                // Appending and flushed per line: the stream's position is the file's length.
                if (_writer.BaseStream.Position > RotateBytes) Rotate();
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

    private static StreamWriter OpenWriter(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    // Called under the gate: the full file becomes "<name>.1" (replacing the older one) and a new file starts.
    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        MoveAside(FilePath);
        _writer = OpenWriter(FilePath);
    }

    private static void RotateIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > RotateBytes) MoveAside(path);
    }

    private static void MoveAside(string path) => File.Move(path, path + ".1", overwrite: true);
}
