/*
 * Tests how values cross between Lua and the host in both directions. Most expressions call
 * Echo-style operations of host.Util, so a value is converted on the way in and again on the way
 * out, and the test compares the result. Value types travel as Lua tables of their fields, while
 * lists, arrays and maps convert from and to tables. Further tests feed in values of the wrong
 * kind and check that the error names the member, the expected kind and the calling line.
 */
using System.Numerics;
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class ConversionTests
{
    /// <summary>
    /// Lua integers come back as long and Lua floats as double, hence expected values such as -7L
    /// and 2.0. An integer parameter takes 3.0 because it has an exact integer value.
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so a detour through double would
    /// change it.
    /// </summary>
    [Theory]
    [InlineData("host.Util.EchoInt(-7)", -7L)]
    [InlineData("host.Util.EchoInt(3.0)", 3L)]
    [InlineData("host.Util.EchoLong(9007199254740993)", 9007199254740993L)]
    [InlineData("host.Util.EchoDouble(0.25)", 0.25)]
    [InlineData("host.Util.EchoDouble(2)", 2.0)]
    [InlineData("host.Util.EchoFloat(1.5)", 1.5)]
    [InlineData("host.Util.EchoBool(true)", true)]
    [InlineData("host.Util.EchoBool(nil)", false)]
    [InlineData("host.Util.EchoString('héllo')", "héllo")]
    [InlineData("host.Util.EchoString(12)", "12")]
    [InlineData("host.Util.EchoString(nil)", null)]
    [InlineData("host.Util.EchoByte(255)", 255L)]
    [InlineData("host.Util.EchoNullable(nil)", null)]
    [InlineData("host.Util.EchoNullable(4)", 4L)]
    [InlineData("host.Util.EchoMode(host.Mode.Done)", 5L)]
    [InlineData("host.Mode.Running", 2L)]
    [InlineData("host.Util.TypeOf(1)", "Int64")]
    [InlineData("host.Util.TypeOf(1.5)", "Double")]
    [InlineData("host.Util.TypeOf('s')", "String")]
    [InlineData("host.Util.TypeOf({})", "LuaTable")]
    [InlineData("host.Util.TypeOf(print)", "LuaFunction")]
    [InlineData("host.Util.TypeOf(host.Vector3.new(1, 2, 3))", "Vector3")]
    [InlineData("host.Util.add(2, 3)", 5L)]
    public void PrimitivesEnumsAndUntypedValuesRoundTrip(string expression, object? expected)
    {
        using var f = new ScriptFixture();
        Assert.Equal(expected, f.Eval(expression));
    }

    [Fact]
    public void ValueTypesTravelAsTablesOfTheirFields()
    {
        using var f = new ScriptFixture();
        Assert.Equal(new Vector3(2, 4, 6), f.Env.DoString<Vector3>("return host.Util.Scale(host.Vector3.new(1, 2, 3), 2)"));
        Assert.Equal(6.0, f.Eval("(function() local v = host.Util.EchoVector(host.Vector3.new(1, 2, 3)) return v.x + v.y + v.z end)()"));
        // Fields missing from a plain table read as zero, so { x = 1 } arrives as (1, 0, 0).
        Assert.Equal(new Vector3(1, 0, 0), f.Env.DoString<Vector3>("return host.Util.EchoVector({ x = 1 })"));
        Assert.Equal(new Rgba(1, 0.5f, 0, 1), f.Env.DoString<Rgba>("return host.Util.EchoRgba(host.Rgba.new(1, 0.5, 0))"));
        Assert.Equal(0.5, (double)f.Eval("host.Rgba.new(1, 0.5, 0):Brightness()")!, 5);
        // With no arguments x, y and z become 0 and w becomes 1, which is the identity rotation.
        Assert.Equal(Quaternion.Identity, f.Env.DoString<Quaternion>("return host.Quaternion.new()"));
        Assert.Equal("Vector3(1.0, 2.0, 3.0)", f.Eval("tostring(host.Util.EchoVector(host.Vector3.new(1, 2, 3)))"));
        // Lua compares two separate tables by identity unless a metamethod says otherwise, so true
        // here means the values carry an equality metamethod.
        Assert.Equal(true, f.Eval("host.Vector3.new(1, 2, 3) == host.Util.EchoVector(host.Vector3.new(1, 2, 3))"));
        // A 3-4-5 triangle: the square root of 9 + 16 is 5.
        Assert.Equal(5.0, (double)f.Eval("host.Vector3.Distance(host.Vector3.Zero, host.Vector3.new(3, 4, 0))")!, 5);
    }

    /// <summary>
    /// An omitted or nil argument takes the field's default, which is 1 for w of Quaternion and a
    /// of Rgba and 0 in the other rows that leave one out. A passed value wins even when it is 0,
    /// as in Rgba.new(1, 2, 3, 0).
    /// </summary>
    [Theory]
    [InlineData("host.Quaternion.new(1, 2, 3).w", 1.0)]
    [InlineData("host.Quaternion.new().x", 0.0)]
    [InlineData("host.Quaternion.new(0, 0, 0, 0.5).w", 0.5)]
    [InlineData("host.Rgba.new(1).a", 1.0)]
    [InlineData("host.Rgba.new(1, 2, 3, 0).a", 0.0)]
    [InlineData("host.Vector3.new(1).z", 0.0)]
    [InlineData("host.Vector2.new(nil, 2).x", 0.0)]
    [InlineData("host.Vector4.new(1, 2, 3, 4).w", 4.0)]
    public void ValueTypesBuiltInLuaTakeTheirFieldDefaults(string expression, double expected)
    {
        using var f = new ScriptFixture();
        Assert.Equal(expected, f.Env.DoString<double>("return " + expression));
    }

    /// <summary>
    /// The three texts are pasted into one Lua function, so roundTrip and expected may both use the
    /// local v. The last row starts from a plain table: the string '2' converts to a number and the
    /// missing y becomes 0, so it is compared with a new (2, 0, 3) rather than with v, which has no
    /// metatable.
    /// </summary>
    [Theory]
    [InlineData("host.Vector2.new(1, -2)", "host.Vector2.Lerp(v, v, 0.5)", "v")]
    [InlineData("host.Vector3.new(1.5, 2, -3)", "host.Util.EchoVector(v)", "v")]
    [InlineData("host.Vector4.new(1, 2, 3, 4)", "host.Vector4.Lerp(v, v, 0)", "v")]
    [InlineData("host.Quaternion.new(0.5, 0.5, -0.5, 0.5)", "host.Quaternion.Concatenate(v, host.Quaternion.new())", "v")]
    [InlineData("host.Rgba.new(0.25, 0.5, 1)", "host.Util.EchoRgba(v)", "v")]
    [InlineData("{ x = '2', z = 3 }", "host.Util.EchoVector(v)", "host.Vector3.new(2, 0, 3)")]
    public void ValueTablesMadeInLuaReachTheHostAndComeBackEqual(string make, string roundTrip, string expected)
    {
        using var f = new ScriptFixture();
        Assert.Equal(true, f.Eval($"(function() local v = {make} local back, want = {roundTrip}, {expected} return back == want and getmetatable(back) == getmetatable(want) end)()"));
    }

    [Fact]
    public void ManyValueTablesReadInOneCallKeepTheirOrder()
    {
        using var f = new ScriptFixture();
        var got = f.Env.DoString<List<Vector3>>("""
            local list = {}
            for i = 1, 300 do list[i] = host.Vector3.new(i, -i, i * 0.5) end
            return host.Util.EchoVectors(list)
            """);
        // x, y and z differ in sign or size for each i, so a swapped field or element would show.
        // Halves are exact in a float, so plain equality is enough.
        Assert.Equal(Enumerable.Range(1, 300).Select(i => new Vector3(i, -i, i * 0.5f)), got);
    }

    [Fact]
    public void TablesConvertToListsArraysAndMapsAndBack()
    {
        using var f = new ScriptFixture();
        Assert.Equal(10L, f.Eval("host.Util.Sum({ 1, 2, 3, 4 })"));
        // Lua tables count from 1, so index 2 is the second element.
        Assert.Equal("b", f.Eval("host.Util.EchoArray({ 'a', 'b' })[2]"));
        Assert.Equal(3L, f.Eval("#host.Util.EchoList({ 5, 6, 7 })"));
        Assert.Equal(2L, f.Eval("host.Util.EchoMap({ one = 1, two = 2 }).two"));
        Assert.Equal(0L, f.Eval("#host.Util.EchoList({})"));
        Assert.Equal(9.0, f.Eval("host.Util.EchoVectors({ host.Vector3.new(1, 1, 1), { x = 9 } })[2].x"));
    }

    /// <summary>
    /// The messages have separate forms for an argument, for self and for an assigned value. 2^40
    /// is a whole number but too large for an int, so it is refused as out of range. 300 passes as
    /// an integer and fails only when narrowed to a byte, which is why that row expects an
    /// OverflowException instead of a bad argument.
    /// </summary>
    [Theory]
    [InlineData("host.Util.EchoInt('x')", "bad argument #1 to 'Util.EchoInt' (integer expected, got string)")]
    [InlineData("host.Util.EchoInt(1.5)", "bad argument #1 to 'Util.EchoInt' (integer expected, got number with no integer representation)")]
    [InlineData("host.Util.EchoInt(2^40)", "bad argument #1 to 'Util.EchoInt' (integer in range expected, got integer out of range)")]
    [InlineData("host.Util.EchoByte(300)", "Util.EchoByte: OverflowException")]
    [InlineData("host.Util.EchoBool(0)", "bad argument #1 to 'Util.EchoBool' (boolean expected, got number)")]
    [InlineData("host.Util.EchoString({})", "bad argument #1 to 'Util.EchoString' (string expected, got table)")]
    [InlineData("host.Util.Sum({ 1, 'two' })", "bad argument #1 to 'Util.Sum' (table of integer expected, got table with [2] = string)")]
    [InlineData("host.Util.EchoMap({ 1, 2 })", "bad argument #1 to 'Util.EchoMap' (table of string to integer expected, got table with a number key)")]
    [InlineData("host.Util.EchoVector({ x = 'a' })", "bad argument #1 to 'Util.EchoVector' (Vector3 (x: number) expected, got x = string)")]
    [InlineData("host.Util.EchoVector(3)", "bad argument #1 to 'Util.EchoVector' (Vector3 expected, got number)")]
    [InlineData("host.Util.Apply(3, 1)", "bad argument #1 to 'Util.Apply' (function expected, got number)")]
    [InlineData("host.Widget.new('a'):Rename(host.Util.MakeHidden())", "bad argument #1 to 'Widget.Rename' (string expected, got Hidden)")]
    [InlineData("host.Widget.Describe(host.Util.MakeHidden())", "calling 'Widget.Describe' on bad self (Widget expected, got Hidden)")]
    [InlineData("host.Widget.new('a').count = 'many'", "bad value for 'Widget.count' (integer expected, got string)")]
    public void WrongArgumentKindsNameTheMemberAndTheExpectedKind(string chunk, string expected)
    {
        using var f = new ScriptFixture();
        Assert.Contains(expected, f.ErrorOf(chunk));
    }

    [Fact]
    public void ArgumentErrorsPointAtTheCallingScriptLine()
    {
        using var f = new ScriptFixture();
        Assert.StartsWith("chunk:2: bad argument #1 to 'Util.EchoInt'", f.ErrorOf("local x = 1\nhost.Util.EchoInt('x')"));
    }
}
