namespace GameShell.Scripting.Binding;

/// <summary>What Lua values a host parameter accepts, used to rank overloads.</summary>
internal enum ParamKind
{
    Integer,
    Number,
    String,
    Boolean,
    Enum,
    Object,
    Value,
    Delegate,
    Table,
    Enumerator,
    Function,
    Any,
}
