namespace GameShell.Scripting;

/// <summary>One script-visible parameter of an operation.</summary>
/// <param name="Name">Host parameter name.</param>
/// <param name="Type">Host parameter type (the element type for by-reference parameters).</param>
/// <param name="IsOptional">The script may leave it out; the host default applies.</param>
/// <param name="IsOut">Not passed by the script; its value comes back as an extra result.</param>
public sealed record LuaParameter(string Name, Type Type, bool IsOptional, bool IsOut);
