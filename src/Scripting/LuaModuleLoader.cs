namespace GameShell.Scripting;

/// <summary>
/// Host module source for <c>require</c>: gets the module name and returns the chunk (source text or
/// precompiled) or null when it has no such module. It may rewrite the name, which then names the
/// chunk in error messages and tracebacks.
/// </summary>
public delegate byte[]? LuaModuleLoader(ref string moduleName);
