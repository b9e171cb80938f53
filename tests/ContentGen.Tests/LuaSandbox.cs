using KeraLua;

namespace GameShell.ContentGen.Tests;

/// <summary>
/// A plain Lua 5.4 state that runs the sample game's scripts from the content folder against a fake host
/// (Lua/fake_host.lua), so the game logic is tested without the shell. Script errors fail the call with their message.
/// </summary>
internal sealed class LuaSandbox : IDisposable
{
    private readonly Lua _lua = new() { Encoding = System.Text.Encoding.UTF8 };

    public LuaSandbox()
    {
        _lua.OpenLibs();
        string scripts = RepoPaths.Lua.Replace('\\', '/');
        Run($"package.path = '{scripts}/?.lua;' .. package.path");
        Run(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lua", "fake_host.lua")));
    }

    /// <summary>A sandbox in which main.start() has run, after <paramref name="setup"/> arranged the fake host.</summary>
    public static LuaSandbox Started(string setup = "")
    {
        var lua = new LuaSandbox();
        lua.Run(setup);
        lua.Run("require('main'); main.start()");
        return lua;
    }

    public void Run(string chunk)
    {
        if (_lua.DoString(chunk))
        {
            string message = _lua.ToString(-1) ?? "(no message)";
            _lua.Pop(1);
            throw new InvalidOperationException("Lua: " + message);
        }
    }

    /// <summary>The value of a Lua expression, as text (tostring).</summary>
    public string Eval(string expression)
    {
        Run($"__result = tostring({expression})");
        _lua.GetGlobal("__result");
        string value = _lua.ToString(-1) ?? "";
        _lua.Pop(1);
        return value;
    }

    public void Dispose() => _lua.Dispose();
}
