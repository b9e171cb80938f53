using System.Runtime.InteropServices;

namespace GameShell.Scripting.Native;

/// <summary>
/// Native code behind the heap cap and the watchdog, x86-64 System V only (else <see cref="IsAvailable"/> is false):
/// a Lua allocator that counts bytes in a <see cref="GuardBlock"/> and refuses past its caps; a count hook that asks
/// the host whether the running entry is over its budget and raises the error it pushed; and a signal handler that
/// puts that hook on the running Lua thread. A count hook costs every instruction, so it is off until the watchdog
/// thread sends the signal: Lua's hook setter is safe to call from a signal handler on the interrupted thread.
/// </summary>
internal static unsafe partial class GuardStubs
{
    private const int SaSigInfo = 4, SaRestart = 0x10000000;
    private const int StubSize = 128;

    private static readonly IntPtr Page;
    private static readonly IntPtr ReallocFn, FreeFn;

    static GuardStubs()
    {
        try
        {
            if (RuntimeInformation.ProcessArchitecture != Architecture.X64 || !OperatingSystem.IsLinux()) return;
            if (!NativeLibrary.TryLoad("lua54", typeof(GuardStubs).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "lua_error", out var luaError)
                || !NativeLibrary.TryGetExport(lib, "lua_sethook", out var setHook)) return;
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc)
                || !NativeLibrary.TryGetExport(libc, "realloc", out ReallocFn)
                || !NativeLibrary.TryGetExport(libc, "free", out FreeFn)) return;
            var page = RaiseStubs.MapWritablePage();
            if (page == IntPtr.Zero) return;
            var p = (byte*)page;
            EmitAllocator(p);
            var hook = p + StubSize;
            RaiseStubs.EmitCall(hook, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&Binding.NativeEntries.Hook, luaError);
            EmitSignalHandler(p + 2 * StubSize, (IntPtr)hook, setHook);
            if (!RaiseStubs.SealPage(page)) return;
            Signal = InstallHandler((IntPtr)(p + 2 * StubSize));
            Page = page;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc: no cap and no watchdog.
        }
    }

    public static bool IsAvailable => Page != IntPtr.Zero;

    /// <summary>The real-time signal the watchdog sends; 0 when none was free (then it cannot stop a loop).</summary>
    public static int Signal { get; }

    public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr> Allocator =>
        (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr>)Page;

    public static IntPtr HookStub => Page + StubSize;

    /// <summary>A block with the given script cap; a tenth more (at least 64 MiB) is left for the host.</summary>
    public static GuardBlock* NewBlock(long limit)
    {
        var b = (GuardBlock*)NativeMemory.AllocZeroed((nuint)sizeof(GuardBlock));
        b->Limit = limit > 0 ? limit : long.MaxValue / 2;
        b->HardLimit = limit > 0 ? limit + Math.Max(64L << 20, limit / 10) : long.MaxValue / 2;
        b->Realloc = ReallocFn;
        b->Free = FreeFn;
        return b;
    }

    /// <summary>Asks the thread to put the watchdog hook on the block's running Lua thread.</summary>
    public static bool Interrupt(nint thread, GuardBlock* block) =>
        Signal != 0 && PthreadSigqueue(thread, Signal, (IntPtr)block) == 0;

    [LibraryImport("libc", EntryPoint = "pthread_self")]
    public static partial nint PthreadSelf();

    [LibraryImport("libc", EntryPoint = "pthread_sigqueue")]
    private static partial int PthreadSigqueue(nint thread, int sig, IntPtr value);

    [LibraryImport("libc", EntryPoint = "sigaction")]
    private static partial int SigAction(int sig, byte* act, byte* oldact);

    [LibraryImport("libc", EntryPoint = "__libc_current_sigrtmin")]
    private static partial int SigRtMin();

    [LibraryImport("libc", EntryPoint = "__libc_current_sigrtmax")]
    private static partial int SigRtMax();

    /// <summary>Takes the highest real-time signal nobody handles yet (the runtime uses the lowest ones).</summary>
    private static int InstallHandler(IntPtr handler)
    {
        // glibc's struct sigaction on x86-64: handler, 128-byte mask, flags, restorer.
        byte* act = stackalloc byte[152];
        byte* old = stackalloc byte[152];
        new Span<byte>(act, 152).Clear();
        *(IntPtr*)act = handler;
        *(int*)(act + 136) = SaSigInfo | SaRestart;
        int low = SigRtMin() + 4;
        for (int sig = SigRtMax() - 2; sig >= low; sig--)
        {
            if (SigAction(sig, null, old) != 0 || *(IntPtr*)old != IntPtr.Zero) continue;
            if (SigAction(sig, act, null) == 0) return sig;
        }
        return 0;
    }

    /// <summary>
    /// lua_Alloc(ud = block, ptr, osize, nsize): frees count down; growth past the hard cap, or past the script cap
    /// while script code runs, returns NULL (a Lua memory error after Lua's emergency collection).
    /// </summary>
    private static void EmitAllocator(byte* p)
    {
        var e = new RaiseStubs.Emitter(p);
        e.Bytes([
            0x48, 0x85, 0xC9,             //  0 test rcx, rcx
            0x74, 0x55,                   //  3 jz FREE (90)
            0x48, 0x89, 0xC8,             //  5 mov rax, rcx
            0x48, 0x85, 0xF6,             //  8 test rsi, rsi
            0x74, 0x03,                   // 11 jz +3
            0x48, 0x29, 0xD0,             // 13 sub rax, rdx          ; growth
            0x48, 0x85, 0xC0,             // 16 test rax, rax
            0x7E, 0x1C,                   // 19 jle GO (49)
            0x4C, 0x8B, 0x07,             // 21 mov r8, [rdi]         ; used + growth
            0x49, 0x01, 0xC0,             // 24 add r8, rax
            0x4C, 0x3B, 0x47, 0x38,       // 27 cmp r8, [rdi+56]      ; hard cap
            0x7F, 0x36,                   // 31 jg FAIL (87)
            0x4C, 0x8B, 0x4F, 0x10,       // 33 mov r9, [rdi+16]      ; depth
            0x4C, 0x3B, 0x4F, 0x18,       // 37 cmp r9, [rdi+24]      ; host depth
            0x7E, 0x06,                   // 41 jle GO (49)           ; host code runs
            0x4C, 0x3B, 0x47, 0x08,       // 43 cmp r8, [rdi+8]       ; script cap
            0x7F, 0x26,                   // 47 jg FAIL (87)
            0x53,                         // 49 GO: push rbx
            0x41, 0x54,                   // 50 push r12
            0x48, 0x83, 0xEC, 0x08,       // 52 sub rsp, 8
            0x48, 0x89, 0xFB,             // 56 mov rbx, rdi
            0x49, 0x89, 0xC4,             // 59 mov r12, rax
            0x48, 0x89, 0xF7,             // 62 mov rdi, rsi
            0x48, 0x89, 0xCE,             // 65 mov rsi, rcx
            0xFF, 0x53, 0x20,             // 68 call [rbx+32]         ; realloc
            0x48, 0x85, 0xC0,             // 71 test rax, rax
            0x74, 0x03,                   // 74 jz +3
            0x4C, 0x01, 0x23,             // 76 add [rbx], r12
            0x48, 0x83, 0xC4, 0x08,       // 79 add rsp, 8
            0x41, 0x5C,                   // 83 pop r12
            0x5B,                         // 85 pop rbx
            0xC3,                         // 86 ret
            0x31, 0xC0,                   // 87 FAIL: xor eax, eax
            0xC3,                         // 89 ret
            0x48, 0x85, 0xF6,             // 90 FREE: test rsi, rsi
            0x74, 0x0E,                   // 93 jz RET0 (109)
            0x48, 0x29, 0x17,             // 95 sub [rdi], rdx
            0x53,                         // 98 push rbx
            0x48, 0x8B, 0x47, 0x28,       // 99 mov rax, [rdi+40]     ; free
            0x48, 0x89, 0xF7,             // 103 mov rdi, rsi
            0xFF, 0xD0,                   // 106 call rax
            0x5B,                         // 108 pop rbx
            0x31, 0xC0,                   // 109 RET0: xor eax, eax
            0xC3,                         // 111 ret
        ]);
    }

    /// <summary>handler(sig, info, ctx): lua_sethook(block->Current, hook, LUA_MASKCOUNT, 1) with the block from info's value.</summary>
    private static void EmitSignalHandler(byte* p, IntPtr hook, IntPtr setHook)
    {
        var e = new RaiseStubs.Emitter(p);
        e.Bytes([
            0x48, 0x8B, 0x46, 0x18,       //  0 mov rax, [rsi+24]     ; si_value
            0x48, 0x85, 0xC0,             //  4 test rax, rax
            0x74, 0x29,                   //  7 jz RET (50)
            0x48, 0x8B, 0x78, 0x30,       //  9 mov rdi, [rax+48]     ; Current
            0x48, 0x85, 0xFF,             // 13 test rdi, rdi
            0x74, 0x20,                   // 16 jz RET (50)
        ]);
        e.MovImm64(0x48, 0xBE, hook);     // 18 mov rsi, hook
        e.Bytes([
            0xBA, 0x08, 0x00, 0x00, 0x00, // 28 mov edx, LUA_MASKCOUNT
            0xB9, 0x01, 0x00, 0x00, 0x00, // 33 mov ecx, 1
        ]);
        e.MovImm64(0x48, 0xB8, setHook);  // 38 mov rax, lua_sethook
        e.Bytes([
            0xFF, 0xE0,                   // 48 jmp rax
            0xC3,                         // 50 RET: ret
        ]);
    }
}
