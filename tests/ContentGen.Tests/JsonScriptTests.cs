/*
 * Loads util.json in a bare Lua sandbox and checks decoding, error messages and encoding. JSON
 * text goes in between long brackets, where Lua leaves backslashes alone, so escapes reach the
 * decoder as written. Expected values are strings because Eval returns text.
 */
namespace GameShell.ContentGen.Tests;

/// <summary>The scripts' small JSON reader and writer (util/json.lua).</summary>
public class JsonScriptTests
{
    /// <summary>
    /// In the first row a is 1 and the sum is 4, so the array's length is 3: null adds nothing to
    /// it. The second row joins a surrogate pair into one character.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"b":[true,false,null,"x"]}""", "json.decode(t).a + #json.decode(t).b", "4")]
    [InlineData("""{"s":"tab\tquote\"slash\\/ \u00e9 \ud83d\ude00"}""", "json.decode(t).s", "tab\tquote\"slash\\/ é 😀")]
    [InlineData("""  [ -1.5e2 , 0 ]  """, "json.decode(t)[1]", "-150.0")]
    [InlineData("""{"nested":{"deep":{"v":"ok"}}}""", "json.decode(t).nested.deep.v", "ok")]
    public void ReadsTheAnswersTheServerSends(string text, string expression, string expected)
    {
        using var lua = new LuaSandbox();
        lua.Run($"json = require('util.json'); t = [==[{text}]==]");
        Assert.Equal(expected, lua.Eval(expression));
    }

    /// <summary>
    /// Positions count from 1: in {"a":} the closing brace, found where a value should be, is
    /// character 6.
    /// </summary>
    [Theory]
    [InlineData("""{"a":}""", "character 6")]
    [InlineData("""{"a":1""", "expected , or }")]
    [InlineData("""{"a":"open""", "unterminated string")]
    [InlineData("""[1] x""", "trailing characters")]
    public void MalformedTextRaisesAnErrorNamingThePlace(string text, string expected)
    {
        using var lua = new LuaSandbox();
        // pcall turns the raised error into the globals ok and err, which the checks then read.
        lua.Run($"json = require('util.json'); ok, err = pcall(json.decode, [==[{text}]==])");
        Assert.Equal("false", lua.Eval("ok"));
        Assert.Contains(expected, lua.Eval("err"), StringComparison.Ordinal);
    }

    [Fact]
    public void WritesNamesSafelyAndReadsThemBack()
    {
        using var lua = new LuaSandbox();
        lua.Run("json = require('util.json'); name = 'a\"b\\\\c\\n\\1'; text = json.encode({ name = name })");
        Assert.Equal("""{"name":"a\"b\\c\u000a\u0001"}""", lua.Eval("text"));
        Assert.Equal("true", lua.Eval("json.decode(text).name == name"));
    }
}
