using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class OverloadTests
{
    [Theory]
    [InlineData("w:Pick(3)", "int 3")]
    [InlineData("w:Pick(3.0)", "double 3")]
    [InlineData("w:Pick(2.5)", "double 2.5")]
    [InlineData("w:Pick('s')", "string s")]
    [InlineData("w:Pick(1, 2)", "two 1 2")]
    [InlineData("w:Pick(w)", "widget w")]
    [InlineData("w:Greet('bob')", "hello bob")]
    [InlineData("w:Greet('bob', 'hi')", "hi bob")]
    public void OverloadsAreChosenByArgumentCountAndKinds(string expression, string expected)
    {
        using var f = new ScriptFixture();
        f.Env.DoString("w = host.Widget.new('w')");
        Assert.Equal(expected, f.Eval(expression));
    }

    [Fact]
    public void NoMatchingOverloadListsTheCandidates()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("w = host.Widget.new('w')");
        var msg = f.ErrorOf("w:Pick(true)");
        Assert.Contains("no overload of 'Widget.Pick' takes (boolean)", msg);
        Assert.Contains("(integer)", msg);
        Assert.Contains("(integer, integer)", msg);
        Assert.Contains("no overload of 'Widget.Pick' takes ()", f.ErrorOf("w:Pick()"));
    }

    [Fact]
    public void OutAndRefParametersComeBackAsExtraResults()
    {
        using var f = new ScriptFixture();
        var r = f.Env.DoString("return host.AssetBundles.Loader.MapAssetPath('UI/login.prefab')");
        Assert.Equal(new object?[] { true, "ui.assetbundle", "UI/login.prefab" }, r);
        Assert.Equal(new object?[] { false, "", "" }, f.Env.DoString("return host.AssetBundles.Loader.MapAssetPath('flat')"));
        Assert.Equal(new object?[] { 7L, 7L }, f.Env.DoString("return host.AssetBundles.Loader.Bump(5, 2)"));
    }
}
