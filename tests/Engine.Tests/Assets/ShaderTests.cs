/*
 * Exercises the shader registry, which is reached through static methods and so is shared by the
 * tests. Each test therefore uses a shader name of its own.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Assets;

public class ShaderTests
{
    [Fact]
    public void RegisteredShaderIsFoundByNameAndRegisteringAgainKeepsIt()
    {
        var shader = Shader.Register("Test/Registered");

        Assert.Same(shader, Shader.Find("Test/Registered"));
        Assert.Same(shader, Shader.Register("Test/Registered"));
        Assert.False(shader.IsFallback);
    }

    [Fact]
    public void UnknownNameGivesTheFallbackWithOneWarning()
    {
        using var log = Log.Capture();

        var first = Shader.Find("Test/Missing-7f3a");
        // The second lookup of the same name must give the fallback again without a second
        // warning. A lookup of this name before the capture began could use up that one warning,
        // so keep the name unique to this test.
        var second = Shader.Find("Test/Missing-7f3a");

        Assert.Same(Shader.Fallback, first);
        Assert.Same(Shader.Fallback, second);
        Assert.True(first.IsFallback);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Test/Missing-7f3a"));
    }

    [Fact]
    public void MaterialFindsItsShaderThroughTheRegistry()
    {
        var shader = Shader.Register("Test/ForMaterial");

        Assert.Same(shader, new Material("m", "Test/ForMaterial").Shader);
        Assert.Equal("Test/ForMaterial", new Material(shader).ShaderName);
    }
}
