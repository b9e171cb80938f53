using GameShell.Engine.Platform;

/// <summary>
/// Installs one downloaded bundle in the background: the body is written to a temporary file beside its target and
/// flushed to disk while its MD5 is checked against the list value, and only a verified file is renamed into place.
/// Any failure removes the temporary file and leaves the installed copy as it was.
/// </summary>
internal sealed class BundleInstall
{
    private readonly Task<string?> _work;

    private BundleInstall(byte[] body, string listValue, string target) => _work = Task.Run(() => Install(body, listValue, target));

    /// <summary>Starts the install; <paramref name="target"/> must already be checked to lie in the bundle folder.</summary>
    public static BundleInstall Start(byte[] body, string listValue, string target) => new(body, listValue, target);

    public bool IsDone => _work.IsCompleted;

    /// <summary>Null once the bundle is in place; otherwise why it is not. Read after <see cref="IsDone"/>.</summary>
    public string? Error => _work.Result;

    private static async Task<string?> Install(byte[] body, string listValue, string target)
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
        string? mismatch = await verify.ConfigureAwait(false);
        string? error = mismatch ?? writeError;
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
