using GameShell.Engine.Assets;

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
        var warnings = new List<string>();
        var previous = Shader.WarningLog;
        Shader.WarningLog = m => { lock (warnings) warnings.Add(m); };
        try
        {
            var first = Shader.Find("Test/Missing-7f3a");
            var second = Shader.Find("Test/Missing-7f3a");

            Assert.Same(Shader.Fallback, first);
            Assert.Same(Shader.Fallback, second);
            Assert.True(first.IsFallback);
            lock (warnings) Assert.Single(warnings, w => w.Contains("Test/Missing-7f3a"));
        }
        finally { Shader.WarningLog = previous; }
    }

    [Fact]
    public void MaterialFindsItsShaderThroughTheRegistry()
    {
        var shader = Shader.Register("Test/ForMaterial");

        Assert.Same(shader, new Material("m", "Test/ForMaterial").Shader);
        Assert.Equal("Test/ForMaterial", new Material(shader).ShaderName);
    }
}
