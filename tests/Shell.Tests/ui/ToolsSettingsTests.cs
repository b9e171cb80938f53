/*
 * Checks the Tools helpers that work on text, stored preferences, percentages and decoded JSON,
 * none of which need a scene. Preference tests swap in a Settings object backed by a file in a
 * temporary folder, and culture tests swap the current culture; both swaps are scopes that a using
 * declaration undoes when the test method ends. The folder itself is removed afterwards by
 * Dispose.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using GameShell.Engine.Platform;

namespace GameShell.Tests.ui;

public class ToolsSettingsTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Makes a Settings on the temporary file the current one until the returned scope is disposed.
    /// Callers must hold the result in a using declaration, or later tests would keep seeing this
    /// file.
    /// </summary>
    private IDisposable UseTempSettings() => Settings.UseScoped(new Settings(_temp.Combine("settings.json")));

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("\t\r\n", true)]
    [InlineData("a", false)]
    [InlineData(" 提示 ", false)]
    public void IsNullStringIsTrueForAbsentOrBlankText(string? s, bool expected) => Assert.Equal(expected, Tools.isNullString(s));

    /// <summary>
    /// The null row stores nothing and so tests a missing key; the other rows store their text
    /// first. Blank text counts as missing, but " 3 " comes back untrimmed.
    /// </summary>
    [Theory]
    [InlineData(null, "1")]
    [InlineData("", "1")]
    [InlineData("  ", "1")]
    [InlineData("3", "3")]
    [InlineData(" 3 ", " 3 ")]
    public void PrefsValueFallsBackToTheDefaultForMissingOrBlankText(string? stored, string expected)
    {
        using var scope = UseTempSettings();
        if (stored is not null) Tools.setPrefsValue("resVer", stored);
        Assert.Equal(expected, Tools.getPrefsValue("resVer", "1"));
    }

    [Fact]
    public void SetPrefsValueIsOnDiskAtOnce()
    {
        using var scope = UseTempSettings();
        Tools.setPrefsValue("ui.assetbundle", "d41d8cd98f00b204e9800998ecf8427e");
        // A second Settings on the same path can only know the value from the file, and the scope
        // is still open, so the write cannot have waited for its disposal.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", new Settings(_temp.Combine("settings.json")).GetString("ui.assetbundle"));
    }

    /// <summary>
    /// The value is a fraction times 100: 0.1234 gives 12.34%. Only the lower end is limited, with
    /// negatives and NaN shown as zero, while 1.5 passes through as 150%.
    /// </summary>
    [Theory]
    [InlineData(0.1234f, "12.34%")]
    [InlineData(-3f, "0.00%")]
    [InlineData(0f, "0.00%")]
    [InlineData(1f, "100.00%")]
    [InlineData(1.5f, "150.00%")]
    [InlineData(float.NaN, "0.00%")]
    public void ProbValueIsAClampedPercentageWithTwoDecimals(float value, string expected)
    {
        using var culture = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, Tools.GetProbValue(value));
    }

    /// <summary>
    /// 50 / 200 gives 25%, and negatives keep their sign. A maximum of zero is special: 7 over 0
    /// shows 100% and 0 over 0 shows 0%.
    /// </summary>
    [Theory]
    [InlineData(50f, 200f, "25.00%")]
    [InlineData(7f, 0f, "100.00%")]
    [InlineData(300f, 200f, "150.00%")]
    [InlineData(-50f, 200f, "-25.00%")]
    [InlineData(0f, 0f, "0.00%")]
    public void ProbValueShowIsValueOverMaxUnclamped(float value, float max, string expected)
    {
        using var culture = new CultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, Tools.GetProbValueShow(value, max));
    }

    /// <summary>
    /// Holds one value of each JSON kind. 1.30 and 1e2 are spelled differently from the expected
    /// "1.3" and "100", so copying the source text would fail.
    /// </summary>
    private const string GateAnswer =
        """{"errorMsg": "", "info": {"resVerNew_edit": 5, "appVerNew_edit": 1.30, "big": 1e2, "isOnReview": false, "resDownArrayNew": "ui#lua", "nothing": null, "nested": {"a": 1}}}""";

    [Theory]
    [InlineData("resVerNew_edit", "5")]
    [InlineData("appVerNew_edit", "1.3")]
    [InlineData("big", "100")]
    [InlineData("isOnReview", "False")]
    [InlineData("resDownArrayNew", "ui#lua")]
    [InlineData("nothing", "")]
    [InlineData("nested", """{"a": 1}""")]
    public void DicValueIsTheTextFormOfTheDecodedValue(string key, string expected)
    {
        var root = JsonSerializer.Deserialize<Dictionary<string, object?>>(GateAnswer)!;
        // Deserialising to object leaves nested values as JsonElement, so "info" is decoded again
        // from its raw text to get a dictionary of its own.
        var info = JsonSerializer.Deserialize<Dictionary<string, object?>>(((JsonElement)root["info"]!).GetRawText())!;
        var node = JsonNode.Parse(GateAnswer)!["info"]!.AsObject();

        Assert.Equal(expected, Tools.getDicValue(info, key));
        // Spaces are removed on both sides so that the nested object compares by content, whatever
        // spacing the node form writes.
        Assert.Equal(expected.Replace(" ", ""), Tools.getDicValue(node, key).Replace(" ", ""));
        Assert.Equal("", Tools.getDicValue(root, "errorMsg"));
    }

    private static CultureInfo CommaDecimals()
    {
        // The invariant culture is read-only; its clone can be changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        return culture;
    }

    [Fact]
    public void PercentagesFollowTheProcessCulture()
    {
        using var culture = new CultureScope(CommaDecimals());
        Assert.Equal("12,34%", Tools.GetProbValue(0.1234f));
        Assert.Equal("25,00%", Tools.GetProbValueShow(50f, 200f));
    }

    /// <summary>
    /// Unlike the percentages, this text must ignore the current culture: 1.25 stays "1.25"
    /// although the decimal separator is a comma.
    /// </summary>
    [Fact]
    public void DicValueOfPlainValuesUsesInvariantText()
    {
        using var culture = new CultureScope(CommaDecimals());
        var dic = new Dictionary<string, object?> { ["n"] = 5, ["d"] = 1.25, ["s"] = "x", ["z"] = null };
        Assert.Equal(["5", "1.25", "x", ""], new[] { "n", "d", "s", "z" }.Select(k => Tools.getDicValue(dic, k)));
    }

    [Fact]
    public void DicValueOfAMissingKeyOrDictionaryThrows()
    {
        Assert.Throws<KeyNotFoundException>(() => Tools.getDicValue(new Dictionary<string, object?>(), "errorMsg"));
        Assert.Throws<KeyNotFoundException>(() => Tools.getDicValue(new JsonObject(), "errorMsg"));
        // The cast chooses the overload, as a bare null would not say which dictionary type is
        // meant.
        Assert.Throws<ArgumentNullException>(() => Tools.getDicValue((IDictionary<string, object?>)null!, "errorMsg"));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the culture in
        /// force before it is replaced.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
