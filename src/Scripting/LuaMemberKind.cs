namespace GameShell.Scripting;

/// <summary>What a registered member is on the script side.</summary>
public enum LuaMemberKind
{
    /// <summary>Instance operation, called with a colon: <c>obj:name(...)</c>.</summary>
    Method,
    /// <summary>Class-level operation, called on the type: <c>host.Type.name(...)</c>.</summary>
    StaticMethod,
    /// <summary>Instance field or property, read and maybe written as a plain field.</summary>
    Field,
    /// <summary>Class-level field or property on the type table.</summary>
    StaticField,
    /// <summary>Plain value on the type table, read once at registration.</summary>
    Constant,
    /// <summary>Construction by calling the type: <c>host.Type(...)</c>.</summary>
    Constructor,
}
