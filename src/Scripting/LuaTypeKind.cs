namespace GameShell.Scripting;

/// <summary>How a registered type travels between host and script.</summary>
public enum LuaTypeKind
{
    /// <summary>Reference type: a userdata handle, the same host object is always the same Lua value.</summary>
    Class,
    /// <summary>Struct copied into a plain table of its fields (vectors, colours).</summary>
    Value,
    /// <summary>Enum: its names appear as integer constants, values travel as integers.</summary>
    Enum,
    /// <summary>Callback type: a Lua function converts into it, a bridge converts back into the same function.</summary>
    Delegate,
}
