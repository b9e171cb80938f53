/*
 * Binds the C API of the Lua library through P/Invoke and adds helpers that carry text across the
 * boundary as UTF-8. No state is kept here: callers pass the lua_State pointer, and values travel
 * over that state's stack, so each caller must balance what it pushes. PushString and LoadBuffer
 * encode into temporary memory before handing Lua a pointer, while ToManagedString and ToBytes
 * read memory that Lua owns. RaiseStubs also writes TFunction and the result of UpvalueIndex into
 * its machine code.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GameShell.Scripting.Native;

/// <summary>
/// Direct entry points of the Lua 5.4 library shipped by KeraLua.
/// Only functions that neither allocate (no collection step, so no finalizer) nor run a metamethod
/// carry <see cref="SuppressGCTransitionAttribute"/>: plain reads of stack slots and table slots.
/// Anything that can allocate (pushing strings, tables, userdata, closures), grow the stack or close
/// slots (settop; <see cref="DropPushed"/> is settop where no slot can need closing) takes the normal transition,
/// since a collection step can call back into managed code.
/// Managed code never calls an entry that can raise a Lua error other than out-of-memory.
/// </summary>
internal static unsafe partial class LuaApi
{
    /// <summary>
    /// Must stay the name GuardStubs and RaiseStubs load, since their machine code works on states
    /// created through these imports.
    /// </summary>
    private const string Lib = "lua54";

    /// <summary>
    /// Equals -1001000, a pseudo-index below every real stack index. It depends on Lua's stack
    /// limit of 1000000 and must match the library's build.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    public const int MultRet = -1;

    /// <summary>
    /// TNone is reported for an index above the top, whereas TNil means the slot exists and holds
    /// nil.
    /// </summary>
    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserdata = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserdata = 7, TThread = 8;

    /// <summary>
    /// Ok and Yield are not failures; any higher status leaves an error object on top of the stack.
    /// </summary>
    public const int Ok = 0, Yield = 1, ErrRun = 2, ErrSyntax = 3, ErrMem = 4, ErrErr = 5;

    public const int RidxMainThread = 1, RidxGlobals = 2;

    /// <summary>
    /// The heap size in bytes is GcCount * 1024 + GcCountB: results of 3 and 512 mean 3584 bytes.
    /// </summary>
    public const int GcCollect = 2, GcCount = 3, GcCountB = 4;

    /// <summary>Free slots Lua guarantees to every C function and to the host at top level.</summary>
    public const int MinStack = 20;

    /// <summary>
    /// Upvalues count from 1 and lie below the registry index, so upvalue 1 is -1001001. The index
    /// only has meaning inside the running C closure.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    // --- state ---
    [LibraryImport(Lib, EntryPoint = "luaL_newstate")]
    public static partial IntPtr NewState();

    /// <summary>
    /// Lua passes ud to every alloc call, including the frees made by Close, so the block behind it
    /// must outlive the state. The result is zero when the state itself cannot be allocated.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_newstate")]
    public static partial IntPtr NewState(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr> alloc, IntPtr ud);

    /// <summary>
    /// A zero hook or a zero mask removes the hook. The setting belongs to the given Lua thread,
    /// not to the whole state.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_sethook")]
    public static partial void SetHook(IntPtr L, IntPtr hook, int mask, int count);

    [LibraryImport(Lib, EntryPoint = "luaL_openlibs")]
    public static partial void OpenLibs(IntPtr L);

    /// <summary>
    /// Runs pending finalizers, which can call back into managed code, and invalidates the pointers
    /// of all threads of this state.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_close")]
    public static partial void Close(IntPtr L);

    [LibraryImport(Lib, EntryPoint = "lua_atpanic")]
    public static partial IntPtr AtPanic(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> panicf);

    /// <summary>
    /// The C function is variadic; this two-argument form fits only options that read no further
    /// argument, as the three constants above do.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_gc")]
    public static partial int Gc(IntPtr L, int what);

    /// <summary>
    /// The new thread is pushed on L and is collectable, so the returned pointer alone does not
    /// keep it alive.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_newthread")]
    public static partial IntPtr NewThread(IntPtr L);

    [LibraryImport(Lib, EntryPoint = "lua_tothread")]
    public static partial IntPtr ToThread(IntPtr L, int idx);

    /// <summary>
    /// Both threads must belong to the same state, and the target needs room for n values
    /// beforehand.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_xmove")]
    public static partial void XMove(IntPtr from, IntPtr to, int n);

    [LibraryImport(Lib, EntryPoint = "lua_status")]
    public static partial int Status(IntPtr L);

    /// <summary>
    /// On a yield or return, nresults receives how many values lie on top of L; remove them before
    /// resuming again. The function is pushed below the arguments only for the first resume.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_resume")]
    public static partial int Resume(IntPtr L, IntPtr from, int nargs, int* nresults);

    /// <summary>
    /// Returns 0 instead of raising an error when the stack cannot grow.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_checkstack")]
    public static partial int CheckStack(IntPtr L, int n);

    // --- stack (no allocation, no metamethod) ---
    [LibraryImport(Lib, EntryPoint = "lua_gettop"), SuppressGCTransition]
    public static partial int GetTop(IntPtr L);

    [LibraryImport(Lib, EntryPoint = "lua_type"), SuppressGCTransition]
    public static partial int Type(IntPtr L, int idx);

    /// <summary>
    /// Zero is both a valid value and the failure result, so only isnum tells them apart. 3.0 and
    /// "10" convert, 3.5 does not.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_tointegerx"), SuppressGCTransition]
    public static partial long ToIntegerX(IntPtr L, int idx, int* isnum);

    [LibraryImport(Lib, EntryPoint = "lua_tonumberx"), SuppressGCTransition]
    public static partial double ToNumberX(IntPtr L, int idx, int* isnum);

    [LibraryImport(Lib, EntryPoint = "lua_toboolean"), SuppressGCTransition]
    public static partial int ToBoolean(IntPtr L, int idx);

    [LibraryImport(Lib, EntryPoint = "lua_touserdata"), SuppressGCTransition]
    public static partial void* ToUserdata(IntPtr L, int idx);

    /// <summary>
    /// Pushes one value even when the key is missing (nil then), so the caller always has a slot to
    /// drop.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_rawgeti"), SuppressGCTransition]
    public static partial int RawGetI(IntPtr L, int idx, long n);

    [LibraryImport(Lib, EntryPoint = "lua_pushinteger"), SuppressGCTransition]
    public static partial void PushInteger(IntPtr L, long n);

    [LibraryImport(Lib, EntryPoint = "lua_pushnumber"), SuppressGCTransition]
    public static partial void PushNumber(IntPtr L, double n);

    [LibraryImport(Lib, EntryPoint = "lua_pushboolean"), SuppressGCTransition]
    public static partial void PushBoolean(IntPtr L, int b);

    [LibraryImport(Lib, EntryPoint = "lua_pushvalue"), SuppressGCTransition]
    public static partial void PushValue(IntPtr L, int idx);

    // --- stack (normal transition) ---
    [LibraryImport(Lib, EntryPoint = "lua_isinteger"), SuppressGCTransition]
    public static partial int IsInteger(IntPtr L, int idx);

    [LibraryImport(Lib, EntryPoint = "lua_settop")]
    public static partial void SetTop(IntPtr L, int idx);

    /// <summary>
    /// lua_settop for dropping only slots the host pushed itself in the current frame. Lua runs code in settop only
    /// to close a to-be-closed slot, and the host marks none, so here it just moves the top: no allocation, no
    /// metamethod.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_settop"), SuppressGCTransition]
    public static partial void DropPushed(IntPtr L, int idx);

    /// <summary>
    /// A positive n turns the slots from idx to the top upwards: with a, b, c and idx 1, n = 1
    /// gives c, a, b.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_rotate"), SuppressGCTransition]
    public static partial void Rotate(IntPtr L, int idx, int n);

    /// <summary>
    /// Fixes a relative index before further pushes shift it: with five values, -2 becomes 4.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_absindex"), SuppressGCTransition]
    public static partial int AbsIndex(IntPtr L, int idx);

    [LibraryImport(Lib, EntryPoint = "lua_rawequal"), SuppressGCTransition]
    public static partial int RawEqual(IntPtr L, int a, int b);

    [LibraryImport(Lib, EntryPoint = "lua_rawlen"), SuppressGCTransition]
    public static partial ulong RawLen(IntPtr L, int idx);

    [LibraryImport(Lib, EntryPoint = "lua_topointer"), SuppressGCTransition]
    public static partial IntPtr ToPointer(IntPtr L, int idx);

    /// <summary>
    /// Turns a number into a string in its own slot, which can allocate and would confuse Next if
    /// that slot holds the traversal key.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_tolstring")]
    public static partial byte* ToLString(IntPtr L, int idx, nuint* len);

    [LibraryImport(Lib, EntryPoint = "lua_pushnil")]
    public static partial void PushNil(IntPtr L);

    [LibraryImport(Lib, EntryPoint = "lua_pushlstring")]
    public static partial byte* PushLString(IntPtr L, byte* s, nuint len);

    [LibraryImport(Lib, EntryPoint = "lua_pushlightuserdata")]
    public static partial void PushLightUserdata(IntPtr L, void* p);

    /// <summary>
    /// Pops n values as upvalues, the first pushed becoming upvalue 1.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_pushcclosure")]
    public static partial void PushCClosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [LibraryImport(Lib, EntryPoint = "lua_pushthread")]
    public static partial int PushThread(IntPtr L);

    [LibraryImport(Lib, EntryPoint = "lua_newuserdatauv")]
    public static partial void* NewUserdataUv(IntPtr L, nuint size, int nuvalue);

    [LibraryImport(Lib, EntryPoint = "lua_createtable")]
    public static partial void CreateTable(IntPtr L, int narr, int nrec);

    /// <summary>
    /// Replaces the key on top with the value found, which is why the lookup stubs push a copy of
    /// the key first.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_rawget"), SuppressGCTransition]
    public static partial int RawGet(IntPtr L, int idx);

    /// <summary>
    /// Pops the value and the key below it. A nil or NaN key raises a Lua error, so callers must
    /// exclude both.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_rawset")]
    public static partial void RawSet(IntPtr L, int idx);

    [LibraryImport(Lib, EntryPoint = "lua_rawseti")]
    public static partial void RawSetI(IntPtr L, int idx, long n);

    /// <summary>
    /// Start with a nil key. Each step replaces the key with the next key and value; at the end it
    /// returns 0 and pushes nothing.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_next")]
    public static partial int Next(IntPtr L, int idx);

    /// <summary>
    /// Pushes nothing when it returns 0, so pop only after a nonzero result.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_getmetatable"), SuppressGCTransition]
    public static partial int GetMetatable(IntPtr L, int idx);

    [LibraryImport(Lib, EntryPoint = "lua_setmetatable")]
    public static partial int SetMetatable(IntPtr L, int idx);

    // --- calls and chunks ---
    [LibraryImport(Lib, EntryPoint = "lua_pcallk")]
    public static partial int PCallK(IntPtr L, int nargs, int nresults, int msgh, IntPtr ctx, IntPtr k);

    [LibraryImport(Lib, EntryPoint = "luaL_loadbufferx")]
    public static partial int LoadBufferX(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);

    /// <summary>
    /// Pops the value and returns its integer key in table t; nil is not stored and yields the
    /// constant -1.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "luaL_ref")]
    public static partial int Ref(IntPtr L, int t);

    /// <summary>
    /// Frees the key for reuse, so a reference kept after this may later name another value.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "luaL_unref")]
    public static partial void Unref(IntPtr L, int t, int r);

    [LibraryImport(Lib, EntryPoint = "luaL_where")]
    public static partial void Where(IntPtr L, int level);

    [LibraryImport(Lib, EntryPoint = "luaL_traceback")]
    public static partial void Traceback(IntPtr L, IntPtr L1, byte* msg, int level);

    [LibraryImport(Lib, EntryPoint = "lua_setwarnf")]
    public static partial void SetWarnF(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, byte*, int, void> f, IntPtr ud);

    // --- helpers ---
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pop(IntPtr L, int n) => SetTop(L, -n - 1);

    /// <summary>The pointer-sized block Lua keeps in front of every thread; new threads copy the main thread's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref int ExtraSpace(IntPtr L) => ref *(int*)(L - IntPtr.Size);

    public static void PushString(IntPtr L, string s)
    {
        // The bound is 3 * (length + 1), so 169 chars (510 bytes) still use the stack and 170
        // (513) take the array path.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buf, max));
            // Lua copies the bytes, so the buffer may vanish when this method returns.
            PushLString(L, buf, (nuint)n);
            return;
        }
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(s);
        fixed (byte* p = bytes) PushLString(L, p, (nuint)bytes.Length);
    }

    /// <summary>The string at idx, or null when the value is neither a string nor a number.</summary>
    public static string? ToManagedString(IntPtr L, int idx)
    {
        int t = Type(L, idx);
        if (t != TString && t != TNumber) return null;
        nuint len;
        // The explicit length keeps embedded zero bytes, which a scan for a terminator would cut
        // off.
        byte* p = ToLString(L, idx, &len);
        return p == null ? null : System.Text.Encoding.UTF8.GetString(p, (int)len);
    }

    /// <summary>Raw bytes of a string value, for chunk text round trips.</summary>
    public static ReadOnlySpan<byte> ToBytes(IntPtr L, int idx)
    {
        // The span views Lua's own memory: use or copy it before the string leaves the stack and
        // can be collected.
        nuint len;
        byte* p = ToLString(L, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }

    /// <summary>
    /// Returns a status code and leaves either the compiled function or the error message on the
    /// stack.
    /// </summary>
    public static int LoadBuffer(IntPtr L, ReadOnlySpan<byte> chunk, string name)
    {
        // The extra byte holds the terminator: "main" gives 3 * 5 + 1 = 16, and encoding may fill
        // only 15.
        int max = System.Text.Encoding.UTF8.GetMaxByteCount(name.Length) + 1;
        byte* nameBuf = stackalloc byte[max];
        int n = System.Text.Encoding.UTF8.GetBytes(name, new Span<byte>(nameBuf, max - 1));
        nameBuf[n] = 0;
        fixed (byte* p = chunk)
        {
            // Pinning an empty span yields null, so an empty chunk gets a real address with size
            // 0.
            byte* dummy = stackalloc byte[1];
            return LoadBufferX(L, p == null ? dummy : p, (nuint)chunk.Length, nameBuf, null);
        }
    }

    /// <summary>
    /// Both userdata kinds share one name, as in Lua's own type function.
    /// </summary>
    public static string TypeName(int t) => t switch
    {
        TNone => "no value",
        TNil => "nil",
        TBoolean => "boolean",
        TLightUserdata => "userdata",
        TNumber => "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TUserdata => "userdata",
        TThread => "thread",
        _ => "?",
    };
}
