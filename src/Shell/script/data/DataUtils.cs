using System.Text;

/// <summary>Byte and string conversions and query-string parsing; a host-side helper, not visible to scripts.</summary>
public static class DataUtils
{
    public static void CopyBytes(byte[] copyTo, int offsetTo, byte[] copyFrom, int offsetFrom, int count) =>
        Buffer.BlockCopy(copyFrom, offsetFrom, copyTo, offsetTo, count);

    /// <summary>The string in the default text encoding, which is UTF-8 here.</summary>
    public static byte[] StringToBytes(string str) => Encoding.Default.GetBytes(str);

    public static byte[] StringToUTFBytes(string str) => Encoding.UTF8.GetBytes(str);

    /// <summary>Decoded with the default encoding, white space trimmed from both ends.</summary>
    public static string BytesToString(byte[] bytes) => Encoding.Default.GetString(bytes).Trim();

    /// <summary>
    /// "a=1&amp;b=2" as a table: pieces split at "&amp;", each at "="; the first occurrence of a key wins, a piece without
    /// "=" is ignored, parts past the second are dropped. No decoding or trimming. Null for a null or empty text.
    /// </summary>
    public static Dictionary<string, string>? HttpGetInfo(string? info)
    {
        if (string.IsNullOrEmpty(info)) return null;
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string piece in info.Split('&'))
        {
            string[] parts = piece.Split('=');
            if (parts.Length >= 2) table.TryAdd(parts[0], parts[1]);
        }
        return table;
    }
}
