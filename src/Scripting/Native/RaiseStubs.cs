using System.Runtime.InteropServices;

namespace GameShell.Scripting.Native;

/// <summary>
/// Native stubs that let a managed Lua entry point raise a Lua error without calling <c>lua_error</c>
/// from managed code. A stub calls the entry; when it returns -1 (error message pushed), the stub
/// drops its own frame and tail-jumps to <c>lua_error</c>, so the longjmp crosses only Lua's C frames.
/// The index stub also looks the key up itself and answers method lookups without entering the host.
/// Built once per process for x86-64 System V (Linux, macOS); elsewhere <see cref="IsAvailable"/> is
/// false and the binder falls back to Lua-side wrappers that raise on an error marker.
/// </summary>
internal static unsafe partial class RaiseStubs
{
    private const int ProtRead = 1, ProtWrite = 2, ProtExec = 4, MapPrivate = 2, MapAnonymous = 0x20, MapAnonymousMac = 0x1000;
    private const int StubSize = 128;

    private static readonly IntPtr Page;
    private static readonly IntPtr LuaError;
    private static readonly Lock StubLock = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<IntPtr, IntPtr> Stubs = new();

    static RaiseStubs()
    {
        try
        {
            if (RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
            bool linux = OperatingSystem.IsLinux();
            if (!linux && !OperatingSystem.IsMacOS()) return;
            if (Environment.GetEnvironmentVariable("GAMESHELL_LUA_WRAPPER_RAISE") == "1") return;
            if (!NativeLibrary.TryLoad("lua54", typeof(RaiseStubs).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "lua_error", out var luaError)
                || !NativeLibrary.TryGetExport(lib, "lua_pushvalue", out var pushValue)
                || !NativeLibrary.TryGetExport(lib, "lua_rawget", out var rawGet)) return;
            var lua = new LuaExports(luaError, pushValue, rawGet);
            var page = MapWritablePage();
            if (page == IntPtr.Zero) return;
            var p = (byte*)page;
            int longest = Math.Max(
                EmitCall(p, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Binding.NativeEntries.CallMember, luaError),
                Math.Max(
                    EmitLookup(p + StubSize, LuaEnv.UvMethods, returnFunctions: true, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int>)&Binding.NativeEntries.IndexLooked, lua),
                    EmitLookup(p + 2 * StubSize, LuaEnv.UvSetters, returnFunctions: false, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int>)&Binding.NativeEntries.NewIndexLooked, lua)));
            if (longest > StubSize || !SealPage(page)) return;
            Page = page;
            LuaError = luaError;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc entry points: stay on the Lua-side wrappers.
        }
    }

    public static bool IsAvailable => Page != IntPtr.Zero;

    /// <summary>
    /// Makes the raising stubs of these generated entries, those not made yet, on fresh pages written once and then
    /// made executable (pages in use are never written again).
    /// </summary>
    public static void Prepare(IEnumerable<IntPtr> entries)
    {
        const int slot = 64;
        lock (StubLock)
        {
            var missing = entries.Where(e => !Stubs.ContainsKey(e)).Distinct().ToList();
            for (int start = 0; start < missing.Count; start += 4096 / slot)
            {
                var page = MapWritablePage();
                if (page == IntPtr.Zero) throw new InvalidOperationException("GameShell.Scripting: no memory for the native entry stubs");
                int n = Math.Min(4096 / slot, missing.Count - start);
                for (int i = 0; i < n; i++)
                    if (EmitCall((byte*)page + i * slot, missing[start + i], LuaError) > slot) throw new InvalidOperationException("GameShell.Scripting: a native entry stub outgrew its slot");
                if (!SealPage(page)) throw new InvalidOperationException("GameShell.Scripting: the native entry stubs cannot be made executable");
                for (int i = 0; i < n; i++) Stubs[missing[start + i]] = page + i * slot;
            }
        }
    }

    /// <summary>The raising stub of a generated entry, made by <see cref="Prepare"/>.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> For(delegate* unmanaged[Cdecl]<IntPtr, int> entry)
    {
        if (!Stubs.TryGetValue((IntPtr)entry, out var stub))
        {
            Prepare([(IntPtr)entry]);
            stub = Stubs[(IntPtr)entry];
        }
        return (delegate* unmanaged[Cdecl]<IntPtr, int>)stub;
    }

    public static delegate* unmanaged[Cdecl]<IntPtr, int> CallMember => (delegate* unmanaged[Cdecl]<IntPtr, int>)Page;

    /// <summary>__index(obj, key): a function found in the lookup table is returned without entering the host.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> IndexObject => (delegate* unmanaged[Cdecl]<IntPtr, int>)(Page + StubSize);

    public static delegate* unmanaged[Cdecl]<IntPtr, int> NewIndexObject => (delegate* unmanaged[Cdecl]<IntPtr, int>)(Page + 2 * StubSize);

    /// <summary>push rbx; mov rbx, rdi; then the raising call of <paramref name="target"/>(L). The push keeps calls 16-byte aligned.</summary>
    internal static int EmitCall(byte* p, IntPtr target, IntPtr luaError)
    {
        var e = new Emitter(p);
        e.Bytes([0x53, 0x48, 0x89, 0xFB]);
        e.RaisingCall(target, luaError);
        return e.Length;
    }

    /// <summary>
    /// push rbx; mov rbx, rdi; lua_pushvalue(L, 2); eax = lua_rawget(L, upvalue <paramref name="upvalue"/>);
    /// with <paramref name="returnFunctions"/>: if eax == function, return 1 (a method, found without the
    /// host). Else the raising call of <paramref name="target"/>(L, eax), the looked-up value on top.
    /// </summary>
    private static int EmitLookup(byte* p, int upvalue, bool returnFunctions, IntPtr target, in LuaExports lua)
    {
        var e = new Emitter(p);
        e.Bytes([0x53, 0x48, 0x89, 0xFB]);
        e.MovEsi(2);
        e.Call(lua.PushValue);
        e.Bytes([0x48, 0x89, 0xDF]); // mov rdi, rbx
        e.MovEsi(LuaApi.UpvalueIndex(upvalue));
        e.Call(lua.RawGet);
        // cmp eax, TFunction; jne +7; mov eax, 1; pop rbx; ret
        if (returnFunctions) e.Bytes([0x83, 0xF8, LuaApi.TFunction, 0x75, 0x07, 0xB8, 0x01, 0x00, 0x00, 0x00, 0x5B, 0xC3]);
        e.Bytes([0x48, 0x89, 0xDF, 0x89, 0xC6]); // mov rdi, rbx; mov esi, eax
        e.RaisingCall(target, lua.Error);
        return e.Length;
    }

    /// <summary>A fresh page to write code into; zero when none can be had.</summary>
    internal static IntPtr MapWritablePage()
    {
        var page = Mmap(IntPtr.Zero, 4096, ProtRead | ProtWrite, MapPrivate | (OperatingSystem.IsLinux() ? MapAnonymous : MapAnonymousMac), -1, 0);
        return page == new IntPtr(-1) ? IntPtr.Zero : page;
    }

    /// <summary>Makes a written page executable and read-only.</summary>
    internal static bool SealPage(IntPtr page) => Mprotect(page, 4096, ProtRead | ProtExec) == 0;

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static partial IntPtr Mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "mprotect")]
    private static partial int Mprotect(IntPtr addr, nuint length, int prot);

    private readonly record struct LuaExports(IntPtr Error, IntPtr PushValue, IntPtr RawGet);

    /// <summary>Writes x86-64 code forward from a pointer.</summary>
    internal ref struct Emitter(byte* p)
    {
        private readonly byte* _start = p;
        private byte* _p = p;

        /// <summary>Bytes written so far.</summary>
        public readonly int Length => (int)(_p - _start);

        /// <summary>mov reg, imm64 for a REX.W B8+r opcode byte pair (48 B8: rax, 48 BE: rsi).</summary>
        public void MovImm64(byte rex, byte opcode, IntPtr value)
        {
            Bytes([rex, opcode]);
            Bytes(BitConverter.GetBytes(value));
        }

        public void Bytes(scoped ReadOnlySpan<byte> code)
        {
            code.CopyTo(new Span<byte>(_p, code.Length));
            _p += code.Length;
        }

        /// <summary>mov esi, imm32.</summary>
        public void MovEsi(int value)
        {
            Bytes([0xBE]);
            Bytes(BitConverter.GetBytes(value));
        }

        /// <summary>mov rax, imm64; call rax.</summary>
        public void Call(IntPtr target)
        {
            MovImm64(0x48, 0xB8, target);
            Bytes([0xFF, 0xD0]);
        }

        /// <summary>
        /// Calls target (rdi, esi already set); on a negative result: mov rdi, rbx; pop rbx; jmp lua_error,
        /// else pop rbx; ret. Ends the stub.
        /// </summary>
        public void RaisingCall(IntPtr target, IntPtr luaError)
        {
            Call(target);
            // test eax, eax; js +2; pop rbx; ret; mov rdi, rbx; pop rbx
            Bytes([0x85, 0xC0, 0x78, 0x02, 0x5B, 0xC3, 0x48, 0x89, 0xDF, 0x5B]);
            MovImm64(0x48, 0xB8, luaError);
            Bytes([0xFF, 0xE0]); // jmp rax
        }
    }
}
