using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>
/// The native functions Lua calls. None lets an exception escape into native frames: a host failure
/// becomes an error message that is raised after the managed frame has returned (by the native stub,
/// or by the Lua wrapper on the error marker), and anything that still escapes ends the process with
/// a clear message rather than corrupting it.
/// </summary>
internal static unsafe class NativeEntries
{
    /// <summary>Unique light userdata that tells a wrapper "the next value is an error message".</summary>
    public static readonly void* ErrorMarker = NativeMemory.Alloc(1);

    /// <summary>
    /// Every host member: upvalue 1 is the member's index in the environment. The two reads stay outside
    /// any try block (they cannot throw), so the 64-bit JIT inlines their P/Invokes.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CallMember(IntPtr L)
    {
        var env = LuaGen.Enter(L);
        int id = LuaGen.Id(L);
        int r;
        try
        {
            r = env.Thunks[id](env, L);
        }
        catch (Exception e)
        {
            r = LuaGen.Fail(env, L, e);
        }
        LuaGen.Leave(env);
        return r;
    }

    /// <summary>The watchdog's count hook, called by its stub; a negative result raises the message it pushed.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Hook(IntPtr L, IntPtr ar)
    {
        try
        {
            return LuaEnv.FromState(L).OnHook(L);
        }
        catch (Exception e)
        {
            Environment.FailFast("GameShell.Scripting: the watchdog hook failed: " + e);
            return 0;
        }
    }

    /// <summary>
    /// __index of host objects, value tables and type tables when native raising is on, called by the
    /// index stub after it found no function under the key; see <see cref="LuaEnv.IndexLooked"/>.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int IndexLooked(IntPtr L, int type)
    {
        var env = LuaEnv.FromState(L);
        env.Guard->HostDepth++;
        try
        {
            return env.IndexLooked(L, type);
        }
        catch (Exception e)
        {
            Environment.FailFast("GameShell.Scripting: an exception escaped a Lua index handler: " + e);
            return 0;
        }
        finally
        {
            env.Guard->HostDepth--;
        }
    }

    /// <summary>__newindex of host objects and type tables, called by its stub with the setter lookup on top.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int NewIndexLooked(IntPtr L, int type)
    {
        var env = LuaEnv.FromState(L);
        env.Guard->HostDepth++;
        try
        {
            return env.NewIndexLooked(L, type);
        }
        catch (Exception e)
        {
            Environment.FailFast("GameShell.Scripting: an exception escaped a Lua index handler: " + e);
            return 0;
        }
        finally
        {
            env.Guard->HostDepth--;
        }
    }

    /// <summary>__gc of host userdata.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CollectObject(IntPtr L)
    {
        try
        {
            LuaEnv.FromState(L).ReleaseUserdata(L);
            return 0;
        }
        catch (Exception e)
        {
            Environment.FailFast("GameShell.Scripting: host object finalizer failed: " + e);
            return 0;
        }
    }

    /// <summary>An error outside any protected call: Lua would abort; say why first.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Panic(IntPtr L)
    {
        string msg;
        try
        {
            msg = LuaApi.ToManagedString(L, -1) ?? "(no message)";
        }
        catch (Exception e)
        {
            msg = e.Message;
        }
        Environment.FailFast("GameShell.Scripting: unprotected Lua error: " + msg);
        return 0;
    }

    /// <summary>Lua warnings (warn(), errors in script finalizers) go to the error sink.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void Warn(IntPtr ud, byte* msg, int tocont)
    {
        try
        {
            LuaEnv.WarnPiece(checked((int)ud), Marshal.PtrToStringUTF8((IntPtr)msg) ?? "", tocont != 0);
        }
        catch (Exception e)
        {
            Environment.FailFast("GameShell.Scripting: Lua warning handler failed: " + e);
        }
    }
}
