using System.ComponentModel;

namespace GameShell.Scripting.Binding;

[EditorBrowsable(EditorBrowsableState.Never)]
public delegate T LuaReader<T>(LuaEnv env, IntPtr L, int idx);

[EditorBrowsable(EditorBrowsableState.Never)]
public delegate void LuaPusher<in T>(LuaEnv env, IntPtr L, T value);

/// <summary>
/// Reader and pusher of one host type: the build-time bindings register one for every type they use; a type
/// none of them knows is worked out once at run time.
/// </summary>
internal static class Conv<T>
{
    private static LuaReader<T>? s_read;
    private static LuaPusher<T>? s_push;

    public static LuaReader<T> Read => s_read ?? Fallback().Read;

    public static LuaPusher<T> Push => s_push ?? Fallback().Push;

    public static void Use(LuaReader<T> read, LuaPusher<T> push)
    {
        s_read = read;
        s_push = push;
    }

    private static (LuaReader<T> Read, LuaPusher<T> Push) Fallback()
    {
        var (r, p) = ConverterFactory.Create<T>();
        Interlocked.CompareExchange(ref s_read, r, null);
        Interlocked.CompareExchange(ref s_push, p, null);
        return (s_read!, s_push!);
    }
}
