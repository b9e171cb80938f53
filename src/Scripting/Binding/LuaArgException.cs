namespace GameShell.Scripting.Binding;

/// <summary>A script passed a value of the wrong kind; the entry point names the member and argument.</summary>
internal sealed class LuaArgException : Exception
{
    public LuaArgException(int stackIndex, string expected, string got)
        : base($"{expected} expected, got {got}")
    {
        StackIndex = stackIndex;
        Expected = expected;
        Got = got;
    }

    /// <summary>Lua stack slot of the argument (1 is the instance for instance members).</summary>
    public int StackIndex { get; }

    public string Expected { get; }

    public string Got { get; }
}
