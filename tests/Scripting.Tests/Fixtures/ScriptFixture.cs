namespace GameShell.Scripting.Tests.Fixtures;

/// <summary>A fresh environment over the test registry, with the error sink captured.</summary>
public sealed class ScriptFixture : IDisposable
{
    public ScriptFixture(LuaEnvOptions? options = null)
    {
        Env = new LuaEnv(TestRegistry.Create(), Errors.Add, options);
    }

    public LuaEnv Env { get; }

    public List<string> Errors { get; } = [];

    public object? Eval(string expression) => Env.DoString("return " + expression)[0];

    /// <summary>Runs a chunk that must fail and returns the Lua error message.</summary>
    public string ErrorOf(string chunk) => Assert.Throws<LuaScriptException>(() => Env.DoString(chunk)).Message;

    public void Dispose() => Env.Dispose();
}
