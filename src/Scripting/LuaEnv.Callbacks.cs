using System.Collections;
using System.Runtime.CompilerServices;
using System.Text;
using GameShell.Scripting.Binding;
using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>
/// Lua functions as host delegates and back, script tasks as host iterators. One bridge exists per
/// Lua function and callback type while any host delegate for it lives; the bridge's Lua reference is
/// released on the tick after the delegate is collected.
/// </summary>
public sealed unsafe partial class LuaEnv
{
    private readonly Dictionary<(IntPtr Function, Type DelegateType), WeakReference<Delegate>> _bridges = [];
    private readonly ConditionalWeakTable<Delegate, LuaCallback> _bridgeOwners = [];
    private readonly StringBuilder _warning = new();
    private int _bridgesAtLastPrune = 256;

    /// <summary>Lua function bridges alive or awaiting their tick (for leak checks).</summary>
    internal int BridgeCount => _bridges.Count;

    internal IntPtr RawState => _L;

    internal T? ReadDelegate<T>(IntPtr L, int idx) where T : Delegate
    {
        int t = LuaApi.Type(L, idx);
        if (t is LuaApi.TNil or LuaApi.TNone) return null;
        if (t == LuaApi.TFunction)
        {
            var key = (LuaApi.ToPointer(L, idx), typeof(T));
            if (_bridges.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing)) return (T)existing;
            LuaApi.PushValue(L, idx);
            int r = LuaApi.Ref(L, LuaApi.RegistryIndex);
            var (d, cb) = DelegateFactory<T>.Create(this, r);
            _bridges[key] = new WeakReference<Delegate>(d);
            _bridgeOwners.AddOrUpdate(d, cb);
            return d;
        }
        if (t == LuaApi.TUserdata && TryGet(L, idx, out _) is T hostDelegate) return hostDelegate;
        Arg.Throw(L, idx, "function");
        return null;
    }

    /// <summary>A bridge goes back as its own Lua function; any other delegate as a callable host object.</summary>
    internal void PushDelegate(IntPtr L, Delegate? d)
    {
        if (d == null) LuaApi.PushNil(L);
        else if (_bridgeOwners.TryGetValue(d, out var cb) && cb.Env == this) _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, cb.Ref);
        else PushObject(L, d);
    }

    internal IEnumerator? ReadEnumerator(IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        switch (t)
        {
            case LuaApi.TNil or LuaApi.TNone:
                return null;
            case LuaApi.TUserdata when TryGet(L, idx, out _) is IEnumerator hostEnumerator:
                return hostEnumerator;
            case LuaApi.TFunction:
            {
                idx = LuaApi.AbsIndex(L, idx);
                EnsureStack(L, 2);
                var co = LuaApi.NewThread(L);
                LuaApi.PushValue(L, idx);
                LuaApi.XMove(L, co, 1);
                return new LuaEnumerator(this, LuaApi.Ref(L, LuaApi.RegistryIndex), co);
            }
            case LuaApi.TThread:
            {
                var co = LuaApi.ToThread(L, idx);
                LuaApi.PushValue(L, idx);
                return new LuaEnumerator(this, LuaApi.Ref(L, LuaApi.RegistryIndex), co);
            }
            case LuaApi.TTable:
                LuaApi.PushValue(L, idx);
                return new LuaEnumerator(this, LuaApi.Ref(L, LuaApi.RegistryIndex), IntPtr.Zero);
            default:
                Arg.Throw(L, idx, "function, coroutine or iterator table");
                return null;
        }
    }

    /// <summary>What a task yielded: functions, coroutines and iterator tables become nested tasks.</summary>
    internal object? ReadYielded(IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t is LuaApi.TFunction or LuaApi.TThread) return ReadEnumerator(L, idx);
        if (t == LuaApi.TTable && HasMoveNext(L, idx)) return ReadEnumerator(L, idx);
        return ReadAny(L, idx);
    }

    internal int MessageHandlerRef => _msghRef;

    internal void PushMessageHandler(IntPtr L) => _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, _msghRef);

    internal void PushMoveNext(IntPtr L) => _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, _moveNextRef);

    /// <summary>Pushes message handler and function for a protected call with <paramref name="nargs"/> arguments.</summary>
    internal void PushCall(IntPtr L, LuaReference function, int nargs)
    {
        EnsureStack(L, nargs + 4);
        PushMessageHandler(L);
        function.Push(L);
    }

    internal static void WarnPiece(int envId, string piece, bool continues)
    {
        var env = s_envs[envId];
        if (env == null) return;
        var sb = env._warning;
        // Control messages ("@on", "@off") are single pieces starting with '@'.
        if (sb.Length == 0 && !continues && piece.StartsWith('@')) return;
        sb.Append(piece);
        if (continues) return;
        var text = sb.ToString();
        sb.Clear();
        env.ReportError("Lua warning: " + text);
    }

    private bool HasMoveNext(IntPtr L, int idx)
    {
        idx = LuaApi.AbsIndex(L, idx);
        EnsureStack(L, 2);
        LuaApi.PushString(L, "MoveNext");
        _ = LuaApi.RawGet(L, idx);
        bool has = LuaApi.Type(L, -1) == LuaApi.TFunction;
        LuaApi.Pop(L, 1);
        return has;
    }

    /// <summary>Drops cache entries of collected bridges once the cache has doubled since the last sweep.</summary>
    private void PruneBridges()
    {
        if (_bridges.Count < _bridgesAtLastPrune * 2) return;
        foreach (var (key, weak) in _bridges)
            if (!weak.TryGetTarget(out _)) _bridges.Remove(key);
        _bridgesAtLastPrune = Math.Max(256, _bridges.Count);
    }
}
