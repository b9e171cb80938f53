using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using GameShell.Engine.Platform;

/// <summary>Script utility library: settings and text helpers.</summary>
public static partial class Tools
{
    /// <summary>True for null, empty or white space only.</summary>
    public static bool isNullString(string? s) => s is null || s.Trim().Length == 0;

    /// <summary>The stored text, or <paramref name="def"/> when none is stored or it is blank.</summary>
    public static string getPrefsValue(string key, string def)
    {
        string stored = Settings.Current.GetString(key, "");
        return isNullString(stored) ? def : stored;
    }

    /// <summary>Stores the text; the store is written to disk at once.</summary>
    public static void setPrefsValue(string key, string value) => Settings.Current.SetString(key, value);

    /// <summary>
    /// The text form of a decoded JSON object's value: strings as they are, numbers in their shortest decimal
    /// form (5 reads "5"), null as the empty string. A missing key throws.
    /// </summary>
    public static string getDicValue(IDictionary<string, object?> dic, string key)
    {
        ArgumentNullException.ThrowIfNull(dic);
        return TextOf(dic[key]);
    }

    public static string getDicValue(JsonObject dic, string key)
    {
        ArgumentNullException.ThrowIfNull(dic);
        if (!dic.TryGetPropertyValue(key, out var node)) throw new KeyNotFoundException($"getDicValue: no key \"{key}\"");
        return TextOf(node);
    }

    /// <summary>The fraction as a percentage with two decimals and "%"; values of 0 or less show 0.00%.</summary>
    public static string GetProbValue(float value)
    {
        float v = value > 0 ? value : 0;
        return (v * 100).ToString("f2", CultureInfo.CurrentCulture) + "%";
    }

    /// <summary>
    /// value / max as a percentage with two decimals and "%", unclamped; a max of 0 divides by the value itself,
    /// and 0 of 0 shows 0.00%.
    /// </summary>
    public static string GetProbValueShow(float value, float max)
    {
        float d = max == 0 ? value : max;
        float percent = d == 0 ? 0 : value / d * 100;
        return percent.ToString("f2", CultureInfo.CurrentCulture) + "%";
    }

    private static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        JsonElement e => TextOf(e),
        JsonNode n => TextOf(JsonSerializer.SerializeToElement(n)),
        bool b => b.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string TextOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.Number when e.TryGetInt64(out long whole) => whole.ToString(CultureInfo.InvariantCulture),
        JsonValueKind.Number when e.TryGetDouble(out double real) => real.ToString("R", CultureInfo.InvariantCulture),
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        _ => e.GetRawText(),
    };
}
