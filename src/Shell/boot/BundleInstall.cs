using GameShell.Engine.Platform;

/// <summary>
/// Installs one downloaded bundle in the background: the body is written to a temporary file beside its target and
/// flushed to disk while its MD5 is checked against the list value, and only a verified file is renamed into place.
/// Any failure removes the temporary file and leaves the installed copy as it was.
/// </summary>
internal sealed class BundleInstall
{
    private readonly Task<string?> _work;
    private byte[]? _body;

    private BundleInstall(byte[] body, string listValue, string target)
    {
        _body = body;
        Length = body.Length;
        Target = target;
        // A thread of its own: the flush blocks for milliseconds, several installs flush at once, and pool threads
        // blocked that long would hold up the next download's completions.
        _work = Task.Factory.StartNew(() => Run(listValue), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts the install; <paramref name="target"/> must already be checked to lie in the bundle folder.</summary>
    public static BundleInstall Start(byte[] body, string listValue, string target) => new(body, listValue, target);

    /// <summary>The body's length; the body itself is dropped once the install has ended.</summary>
    public long Length { get; }

    public string Target { get; }

    public bool IsDone => _work.IsCompleted;

    /// <summary>Null once the bundle is in place; otherwise why it is not. Read after <see cref="IsDone"/>.</summary>
    public string? Error => _work.IsFaulted ? "the install failed: " + _work.Exception!.GetBaseException().Message : _work.Result;

    private string? Run(string listValue)
    {
        byte[] body = _body!;
        try { return Install(body, listValue, Target); }
        finally { _body = null; }
    }

    private static string? Install(byte[] body, string listValue, string target)
    {
        string temp = target + ".tmp";
        var verify = Task.Run(() => HotUpdateChecks.CheckBody(body, listValue));
        string? writeError = null;
        try
        {
            GameUtility.CheckFileAndCreateDirWhenNeeded(target);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(body);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            writeError = "the bundle could not be written to " + target + ": " + ex.Message;
        }
        string? error = verify.GetAwaiter().GetResult() ?? writeError;
        if (error is null)
        {
            try
            {
                File.Move(temp, target, overwrite: true);
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = "the bundle could not be renamed into " + target + ": " + ex.Message;
            }
        }
        TryDelete(temp);
        return error;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("BundleInstall: cannot remove " + path + ": " + ex.Message); }
    }
}
