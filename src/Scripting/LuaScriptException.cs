namespace GameShell.Scripting;

/// <summary>A Lua error raised while the host ran a chunk or called a script function.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string luaTraceback)
        : base(message)
    {
        LuaTraceback = luaTraceback;
    }

    public LuaScriptException(string message)
        : this(message, "")
    {
    }

    public LuaScriptException()
        : this("Lua error")
    {
    }

    public LuaScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
        LuaTraceback = "";
    }

    /// <summary>The Lua stack at the point of the error ("stack traceback: ..."); empty for load errors.</summary>
    public string LuaTraceback { get; }

    /// <summary>Message and Lua traceback as one text, the form error logs use.</summary>
    public string Describe() => LuaTraceback.Length == 0 ? Message : Message + "\n" + LuaTraceback;

    public override string ToString() => $"{nameof(LuaScriptException)}: {Describe()}";
}
