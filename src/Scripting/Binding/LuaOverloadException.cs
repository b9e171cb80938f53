namespace GameShell.Scripting.Binding;

/// <summary>No overload of an operation accepts the arguments a script passed.</summary>
internal sealed class LuaOverloadException(string message) : Exception(message);
