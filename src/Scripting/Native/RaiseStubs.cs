using System.Runtime.InteropServices;

namespace GameShell.Scripting.Native;

/// <summary>
/// Native stubs that let a managed Lua entry point raise a Lua error without calling <c>lua_error</c>
/// from managed code. A stub calls the entry; when it returns -1 (error message pushed), the stub
/// drops its own frame and tail-jumps to <c>lua_error</c>, so the longjmp crosses only Lua's C frames.
/// Built once per process for x86-64 System V (Linux, macOS); elsewhere <see cref="IsAvailable"/> is
/// false and the binder falls back to Lua-side wrappers that raise on an error marker.
/// </summary>
internal static unsafe partial class RaiseStubs
{
    private const int ProtRead = 1, ProtWrite = 2, ProtExec = 4, MapPrivate = 2, MapAnonymous = 0x20, MapAnonymousMac = 0x1000;
    private const int StubSize = 48;

    private static readonly IntPtr Page;

    static RaiseStubs()
    {
        try
        {
            if (RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
            bool linux = OperatingSystem.IsLinux();
            if (!linux && !OperatingSystem.IsMacOS()) return;
            if (Environment.GetEnvironmentVariable("GAMESHELL_LUA_WRAPPER_RAISE") == "1") return;
            if (!NativeLibrary.TryLoad("lua54", typeof(RaiseStubs).Assembly, null, out var lua)
                || !NativeLibrary.TryGetExport(lua, "lua_error", out var luaError)) return;
            var page = Mmap(IntPtr.Zero, 4096, ProtRead | ProtWrite, MapPrivate | (linux ? MapAnonymous : MapAnonymousMac), -1, 0);
            if (page == new IntPtr(-1) || page == IntPtr.Zero) return;
            var targets = new IntPtr[]
            {
                (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Binding.NativeEntries.CallMember,
                (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Binding.NativeEntries.IndexObject,
                (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Binding.NativeEntries.NewIndexObject,
            };
            for (int i = 0; i < targets.Length; i++) Emit((byte*)page + i * StubSize, targets[i], luaError);
            if (Mprotect(page, 4096, ProtRead | ProtExec) != 0) return;
            Page = page;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc entry points: stay on the Lua-side wrappers.
        }
    }

    public static bool IsAvailable => Page != IntPtr.Zero;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> CallMember => (delegate* unmanaged[Cdecl]<IntPtr, int>)Page;

    public static delegate* unmanaged[Cdecl]<IntPtr, int> IndexObject => (delegate* unmanaged[Cdecl]<IntPtr, int>)(Page + StubSize);

    public static delegate* unmanaged[Cdecl]<IntPtr, int> NewIndexObject => (delegate* unmanaged[Cdecl]<IntPtr, int>)(Page + 2 * StubSize);

    /// <summary>
    /// 38 bytes: push rbx; mov rbx, rdi; mov rax, target; call rax; test eax, eax; js err; pop rbx; ret;
    /// err: mov rdi, rbx; pop rbx; mov rax, lua_error; jmp rax. The push keeps the call 16-byte aligned.
    /// </summary>
    private static void Emit(byte* p, IntPtr target, IntPtr luaError)
    {
        ReadOnlySpan<byte> head = [0x53, 0x48, 0x89, 0xFB, 0x48, 0xB8];
        ReadOnlySpan<byte> mid = [0xFF, 0xD0, 0x85, 0xC0, 0x78, 0x02, 0x5B, 0xC3, 0x48, 0x89, 0xDF, 0x5B, 0x48, 0xB8];
        ReadOnlySpan<byte> tail = [0xFF, 0xE0];
        var s = new Span<byte>(p, StubSize);
        head.CopyTo(s);
        BitConverter.TryWriteBytes(s[6..], (long)target);
        mid.CopyTo(s[14..]);
        BitConverter.TryWriteBytes(s[28..], (long)luaError);
        tail.CopyTo(s[36..]);
    }

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static partial IntPtr Mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "mprotect")]
    private static partial int Mprotect(IntPtr addr, nuint length, int prot);
}
