namespace GameShell.Scripting.Binding;

internal delegate T LuaReader<T>(LuaEnv env, IntPtr L, int idx);

internal delegate void LuaPusher<in T>(LuaEnv env, IntPtr L, T value);

/// <summary>Reader and pusher of one host type, chosen once per type.</summary>
internal static class Conv<T>
{
    public static readonly LuaReader<T> Read;
    public static readonly LuaPusher<T> Push;

    static Conv()
    {
        var (read, push) = ConverterFactory.Create(typeof(T));
        Read = (LuaReader<T>)read;
        Push = (LuaPusher<T>)push;
    }
}
