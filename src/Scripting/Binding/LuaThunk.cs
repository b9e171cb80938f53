namespace GameShell.Scripting.Binding;

/// <summary>
/// Compiled body of one host member: reads its arguments from the Lua stack, calls the host and pushes
/// the results; returns the number of results. Throws on bad arguments or host failure; the native
/// entry turns that into a Lua error.
/// </summary>
internal delegate int LuaThunk(LuaEnv env, IntPtr L);
