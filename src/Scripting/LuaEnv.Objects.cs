using System.Runtime.InteropServices;
using GameShell.Scripting.Binding;
using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>
/// Host objects in Lua: a userdata holds an integer handle into <see cref="_objects"/>; a weak-valued
/// cache in the Lua registry maps the handle back to its userdata so one object is always one Lua value.
/// The environment owns the handle table; a handle is freed when the last userdata for it is finalized.
/// </summary>
public sealed unsafe partial class LuaEnv
{
    [StructLayout(LayoutKind.Sequential)]
    private struct HostRef
    {
        public long Magic;
        public int Handle;
        public int Private;
    }

    private readonly Dictionary<object, int> _objectIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, int> _metatableByType = [];
    private readonly Dictionary<Type, LuaTypeInfo> _privateTypes = [];
    private object?[] _objects = new object?[64];
    private int[] _userdataCounts = new int[64];
    private int[] _nextFree = new int[64];
    private int _freeHead = -1;
    private int _highWater = 1;
    private long _magic;
    private int _cacheRef;
    private int _privateCacheRef;
    private int _opaqueMetatableRef;

    /// <summary>Access to host objects for converters and the overload ranking.</summary>
    internal LuaEnv Objects => this;

    internal T? ReadObject<T>(IntPtr L, int idx) where T : class
    {
        if (TryGet(L, idx, out _) is T o) return o;
        if (LuaApi.Type(L, idx) is LuaApi.TNil or LuaApi.TNone) return null;
        Arg.Throw(L, idx, ScriptNameOf(typeof(T)));
        return null;
    }

    /// <summary>The host object behind a userdata of this environment; <paramref name="ours"/> is false for any other value.</summary>
    internal object? TryGet(IntPtr L, int idx, out bool ours)
    {
        ours = false;
        // Null for anything but userdata; a light userdata has length 0, so only full blocks of our size are read.
        var p = (HostRef*)LuaApi.ToUserdata(L, idx);
        if (p == null || LuaApi.RawLen(L, idx) != (ulong)sizeof(HostRef) || p->Magic != _magic) return null;
        ours = true;
        return _objects[p->Handle];
    }

    internal void PushObject(IntPtr L, object? o)
    {
        if (o == null)
        {
            LuaApi.PushNil(L);
            return;
        }
        EnsureStack(L, 4);
        if (_objectIndex.TryGetValue(o, out int h))
        {
            _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, _cacheRef);
            if (LuaApi.RawGetI(L, -1, h) == LuaApi.TUserdata)
            {
                LuaApi.Rotate(L, -2, 1);
                LuaApi.Pop(L, 1);
                return;
            }
            LuaApi.Pop(L, 2);
            // The old userdata is unreachable but not yet finalized: count the new one before allocating.
            _userdataCounts[h]++;
        }
        else
            h = AddObject(o);
        NewHostUserdata(L, h, MetatableFor(o.GetType()), isPrivate: false);
        CacheUserdata(L, _cacheRef, h);
    }

    /// <summary><c>host.private(obj)</c>: the same object seen through a metatable that adds the private members.</summary>
    private int PushPrivateView(IntPtr L)
    {
        var o = TryGet(L, 1, out bool ours);
        if (!ours || o == null) Arg.Throw(L, 1, "host object");
        var info = PrivateTypeFor(o.GetType())
            ?? throw new InvalidOperationException($"'{ScriptNameOf(o.GetType())}' has no private members");
        int h = _objectIndex[o];
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, _privateCacheRef);
        if (LuaApi.RawGetI(L, -1, h) == LuaApi.TUserdata) return 1;
        LuaApi.Pop(L, 2);
        _userdataCounts[h]++;
        NewHostUserdata(L, h, _privateMetatables[info], isPrivate: true);
        CacheUserdata(L, _privateCacheRef, h);
        return 1;
    }

    /// <summary>Finalizer of a host userdata: runs inside Lua collection steps, never throws.</summary>
    internal void ReleaseUserdata(IntPtr L)
    {
        var p = (HostRef*)LuaApi.ToUserdata(L, 1);
        if (p == null || p->Magic != _magic) return;
        int h = p->Handle;
        p->Magic = 0;
        if (--_userdataCounts[h] > 0) return;
        var o = _objects[h];
        if (o != null) _objectIndex.Remove(o);
        _objects[h] = null;
        _nextFree[h] = _freeHead;
        _freeHead = h;
    }

    internal string ScriptNameOf(Type t) =>
        Registry.Find(t)?.Name ?? LuaTypeNames.Describe(t);

    private void NewHostUserdata(IntPtr L, int h, int metatableRef, bool isPrivate)
    {
        var p = (HostRef*)LuaApi.NewUserdataUv(L, (nuint)sizeof(HostRef), 0);
        p->Magic = _magic;
        p->Handle = h;
        p->Private = isPrivate ? 1 : 0;
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, metatableRef);
        _ = LuaApi.SetMetatable(L, -2);
    }

    private static void CacheUserdata(IntPtr L, int cacheRef, int h)
    {
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, cacheRef);
        LuaApi.PushValue(L, -2);
        LuaApi.RawSetI(L, -2, h);
        LuaApi.Pop(L, 1);
    }

    private int AddObject(object o)
    {
        int h;
        if (_freeHead >= 0)
        {
            h = _freeHead;
            _freeHead = _nextFree[h];
        }
        else
        {
            h = _highWater++;
            if (h >= _objects.Length)
            {
                Array.Resize(ref _objects, _objects.Length * 2);
                Array.Resize(ref _userdataCounts, _objects.Length);
                Array.Resize(ref _nextFree, _objects.Length);
            }
        }
        _objects[h] = o;
        _userdataCounts[h] = 1;
        _objectIndex.Add(o, h);
        return h;
    }

    /// <summary>Metatable of the most derived registered type of a runtime type; unregistered types get an opaque one.</summary>
    private int MetatableFor(Type runtime)
    {
        if (_metatableByType.TryGetValue(runtime, out int r)) return r;
        r = _opaqueMetatableRef;
        for (var t = runtime; t != null; t = t.BaseType)
            if (_metatableByClr.TryGetValue(t, out int found))
            {
                r = found;
                break;
            }
        if (r == _opaqueMetatableRef)
            foreach (var (registered, found) in _metatableByClr)
                if (registered.IsInterface && registered.IsAssignableFrom(runtime))
                {
                    r = found;
                    break;
                }
        _metatableByType[runtime] = r;
        return r;
    }

    private LuaTypeInfo? PrivateTypeFor(Type runtime)
    {
        for (var t = runtime; t != null; t = t.BaseType)
            if (_privateTypes.TryGetValue(t, out var info)) return info;
        return null;
    }
}
