/// <summary>
/// The content server's MD5 list ("ab_hash.txt"): lines "name=md5" separated by LF. Nothing is trimmed (a carriage
/// return before the LF stays in the value); a line without "=" is skipped; further "=" pieces are ignored; a later
/// line with the same name replaces the earlier one.
/// </summary>
public static class Md5List
{
    /// <summary>The most lines of one list that are logged.</summary>
    public const int MaxLoggedLines = 2000;

    /// <summary>Adds the list's entries to <paramref name="into"/>.</summary>
    /// <param name="log">
    /// Gets the count of lines, then each line, as the boot logs them (the first <see cref="MaxLoggedLines"/>, then
    /// how many more there are); null for none.
    /// </param>
    public static void Parse(string text, IDictionary<string, string> into, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(into);
        string[] lines = text.Split('\n');
        log?.Invoke("GetMD5File2:" + lines.Length);
        int logged = 0;
        foreach (string line in lines)
        {
            // A list padded with millions of lines must not become millions of log lines.
            if (log is not null && logged++ < MaxLoggedLines) log("GetMD5File3:" + line);
            string[] pieces = line.Split('=');
            if (pieces.Length < 2) continue;
            into[pieces[0]] = pieces[1];
        }
        if (log is not null && lines.Length > MaxLoggedLines) log($"GetMD5File3: ... {lines.Length - MaxLoggedLines} more lines not logged");
    }
}
