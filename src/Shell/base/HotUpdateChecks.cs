using System.Security.Cryptography;

/// <summary>
/// The checks a downloaded bundle passes before it is installed: a plain file name that stays inside the
/// persistent bundle folder, and a body whose MD5 equals the list's MD5 text.
/// </summary>
public static class HotUpdateChecks
{
    /// <summary>Null when <paramref name="fileName"/> is a plain file name; otherwise why it is not.</summary>
    public static string? CheckFileName(string fileName)
    {
        if (fileName.Length == 0) return "the name is empty";
        if (fileName.Contains('/') || fileName.Contains('\\')) return "the name holds a path separator";
        if (fileName.Contains("..", StringComparison.Ordinal)) return "the name holds \"..\"";
        if (Path.IsPathRooted(fileName) || fileName.Contains(':')) return "the name is an absolute path";
        foreach (char c in fileName)
            if (char.IsControl(c)) return "the name holds a control character";
        return null;
    }

    /// <summary>
    /// The full path of <paramref name="fileName"/> in <paramref name="folder"/>, or null (with the reason) when the
    /// name is not plain or the path would leave the folder.
    /// </summary>
    public static string? ResolveInFolder(string folder, string fileName, out string? reason)
    {
        reason = CheckFileName(fileName);
        if (reason is not null) return null;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string full = Path.GetFullPath(Path.Combine(root, fileName));
        if (!string.Equals(Path.GetDirectoryName(full), root, StringComparison.Ordinal))
        {
            reason = "the name resolves outside the bundle folder";
            return null;
        }
        return full;
    }

    /// <summary>The list value without trailing white space, if it then is 32 hexadecimal digits; else null.</summary>
    public static string? Md5TextOf(string listValue)
    {
        string text = listValue.TrimEnd();
        if (text.Length != 32) return null;
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return null;
        return text;
    }

    /// <summary>Null when the MD5 of <paramref name="body"/> equals the list value; otherwise why not.</summary>
    public static string? CheckBody(byte[] body, string listValue)
    {
        string? expected = Md5TextOf(listValue);
        if (expected is null) return "the MD5 list value is not 32 hexadecimal digits";
        // MD5 is what the content server's list carries; it guards against damaged or wrong replies.
#pragma warning disable CA5351
        string actual = Convert.ToHexStringLower(MD5.HashData(body));
#pragma warning restore CA5351
        return string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase)
            ? null
            : $"MD5 mismatch: expected {expected.ToLowerInvariant()}, received {actual} ({body.Length} bytes)";
    }

    /// <summary>The URL without user name and password: boot requests carry no credentials and log none.</summary>
    public static string WithoutCredentials(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.UserInfo.Length == 0) return url;
        return uri.GetComponents(UriComponents.AbsoluteUri & ~UriComponents.UserInfo, UriFormat.UriEscaped);
    }
}
