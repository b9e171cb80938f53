/// <summary>
/// The content server's MD5 list ("ab_hash.txt"): lines "name=md5" separated by LF. Nothing is trimmed (a carriage
/// return before the LF stays in the value); a line without "=" is skipped; further "=" pieces are ignored; a later
/// line with the same name replaces the earlier one.
/// </summary>
public static class Md5List
{
    /// <summary>Adds the list's entries to <paramref name="into"/>.</summary>
    /// <param name="log">Gets the count of lines, then each line, as the boot logs them; null for none.</param>
    public static void Parse(string text, IDictionary<string, string> into, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(into);
        string[] lines = text.Split('\n');
        log?.Invoke("GetMD5File2:" + lines.Length);
        foreach (string line in lines)
        {
            log?.Invoke("GetMD5File3:" + line);
            string[] pieces = line.Split('=');
            if (pieces.Length < 2) continue;
            into[pieces[0]] = pieces[1];
        }
    }
}
