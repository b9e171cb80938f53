/*
 * Checks the Lua definition text that LuaAnnotations.Generate writes for the test registry. The
 * text is generated once into a static field and the tests only search it: each expected row must
 * occur in it, and private names must not.
 */
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class AnnotationTests
{
    private static readonly string Generated = LuaAnnotations.Generate(TestRegistry.Create());

    /// <summary>
    /// Rows of several lines also pin order and adjacency, such as an overload directly above its
    /// function. A row that ends in a line break pins the end of that line too, so the title field
    /// would not match if 'read-only' followed its type. The search uses the platform's line break
    /// in place of each \n.
    /// </summary>
    [Theory]
    [InlineData("---@class host.Widget")]
    [InlineData("---@class host.Button : host.Widget")]
    [InlineData("---@field title string\n")]
    [InlineData("---@field parent host.Widget\n")]
    [InlineData("---@field Id integer read-only")]
    [InlineData("---@field Created integer (class-level)")]
    [InlineData("---@field MaxCount integer constant 99")]
    [InlineData("---@field changed host.Widget.OnChanged")]
    [InlineData("---@param x integer\n---@return string\n---@overload fun(self: host.Widget, s: string): string")]
    [InlineData("function host.Widget:Pick(x) end")]
    [InlineData("---@param greeting? string")]
    [InlineData("---@param title string\n---@return host.Widget\nfunction host.Widget.Create(title) end")]
    [InlineData("---@return host.Widget\n---@overload fun(): host.Widget\nfunction host.Widget.new(title) end")]
    [InlineData("---@alias host.Widget.OnChanged fun(sender: host.Widget, what: string)")]
    [InlineData("---@enum host.Mode\nhost.Mode = {\n    Idle = 0,\n    Running = 2,\n    Done = 5,\n}")]
    [InlineData("---@class host.AssetBundles\nhost.AssetBundles = {}")]
    [InlineData("---@return boolean\n---@return string\n---@return string\nfunction host.AssetBundles.Loader.MapAssetPath(assetPath) end")]
    [InlineData("---@param values integer[]")]
    [InlineData("---@param v table<string, integer>")]
    [InlineData("---@param f fun(arg: integer): integer")]
    [InlineData("---@param e function|thread|table")]
    [InlineData("---@param a? number\n---@return host.Rgba\nfunction host.Rgba.new(r, g, b, a) end")]
    [InlineData("---@field x number")]
    [InlineData("function host.Vector3:Length() end")]
    public void TheDefinitionFileDescribesEveryPublicMember(string expected) =>
        Assert.Contains(expected.Replace("\n", Environment.NewLine), Generated);

    [Fact]
    public void PrivateMembersAreLeftOut()
    {
        // The search is case-sensitive, so 'Secret' does not cover '_secret' and both checks are
        // needed.
        Assert.DoesNotContain("Secret", Generated);
        Assert.DoesNotContain("_secret", Generated);
    }
}
