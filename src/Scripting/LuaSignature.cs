namespace GameShell.Scripting;

/// <summary>One overload of an operation as a script sees it (the instance itself is not a parameter).</summary>
/// <param name="Parameters">Parameters in order, including out parameters.</param>
/// <param name="ReturnType">Host return type; <c>typeof(void)</c> when nothing is returned.</param>
public sealed record LuaSignature(IReadOnlyList<LuaParameter> Parameters, Type ReturnType);
