/*
 * Converts values between the Lua stack and host types where the outcome depends on what this
 * environment has registered. Generic struct reads and pushes pick their codec by slot; untyped
 * ones pick it from a tag in a table's metatable or from the host object's runtime type. Tables
 * and functions with no codec become registry references bound to this environment. PushAny,
 * PushList and PushMap call one another, so nested collections are converted at every depth. The
 * metatable probes and CaptureReference leave the stack height as they found it, so callers'
 * relative indexes stay valid.
 */
using System.Collections;
using GameShell.Scripting.Binding;
using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>Conversions that depend on this environment: value tables, untyped values, references.</summary>
public sealed unsafe partial class LuaEnv
{
    /// <summary>
    /// Serves lookups that know only a runtime type; _codecBySlot serves the generic paths and the
    /// tag stored in a metatable.
    /// </summary>
    private readonly Dictionary<Type, ValueCodec> _codecByType = [];
    private ValueCodec?[] _codecBySlot = new ValueCodec?[16];
    /// <summary>
    /// Registry reference to the key under which a value table's metatable holds its codec slot.
    /// </summary>
    private int _valueTagRef;

    internal T ReadStruct<T>(IntPtr L, int idx) where T : struct
    {
        int slot = ValueSlot<T>.Id;
        // A slot past the end of the array counts as having no codec, so such a type goes through
        // userdata instead.
        var codec = slot < _codecBySlot.Length ? _codecBySlot[slot] as ValueCodec<T> : null;
        int t = LuaApi.Type(L, idx);
        // The metatable is not checked here, so a plain table written by a script reaches the
        // codec too.
        if (codec != null && t == LuaApi.TTable) return codec.Read(this, L, idx);
        // Counterpart of PushStruct's fallback: a struct pushed without a codec is a boxed
        // userdata object.
        if (t == LuaApi.TUserdata && TryGet(L, idx, out _) is T boxed) return boxed;
        Arg.Throw(L, idx, ScriptNameOf(typeof(T)));
        return default;
    }

    internal void PushStruct<T>(IntPtr L, T value) where T : struct
    {
        int slot = ValueSlot<T>.Id;
        if (slot < _codecBySlot.Length && _codecBySlot[slot] is ValueCodec<T> codec) codec.Push(this, L, value);
        else PushObject(L, value);
    }

    /// <summary>True when the table at idx carries the metatable of value type <paramref name="t"/>.</summary>
    internal bool IsValueTable(IntPtr L, int idx, Type t)
    {
        // GetMetatable pushes nothing when it returns 0, so this early exit has nothing to pop.
        if (!_codecByType.TryGetValue(t, out var codec) || LuaApi.GetMetatable(L, idx) == 0) return false;
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, codec.MetatableRef);
        bool same = LuaApi.RawEqual(L, -1, -2) != 0;
        LuaApi.Pop(L, 2);
        return same;
    }

    /// <summary>Untyped read, as for an <c>object</c> parameter: integers become long, other numbers double.</summary>
    internal object? ReadAny(IntPtr L, int idx)
    {
        switch (LuaApi.Type(L, idx))
        {
            case LuaApi.TBoolean:
                return LuaApi.ToBoolean(L, idx) != 0;
            case LuaApi.TNumber:
                // The cast to object keeps the two branches apart; without it the conditional
                // would have type double and integers would be widened. As written, 3 gives long 3
                // and 3.0 gives double 3.
                return LuaApi.IsInteger(L, idx) != 0 ? (object)Arg.ReadLong(L, idx) : Arg.ReadDouble(L, idx);
            case LuaApi.TString:
                return LuaApi.ToManagedString(L, idx);
            case LuaApi.TTable:
                // The codec is looked up first because a value table is also an ordinary Lua table
                // and would otherwise be captured as a reference.
                var codec = ValueCodecOfTable(L, idx);
                return codec != null ? codec.ReadBoxed(this, L, idx) : CaptureReference(L, idx, LuaApi.TTable);
            case LuaApi.TFunction:
                return CaptureReference(L, idx, LuaApi.TFunction);
            case LuaApi.TUserdata:
                return TryGet(L, idx, out _);
            case LuaApi.TThread:
                return ReadEnumerator(L, idx);
            default:
                return null;
        }
    }

    /// <summary>Untyped push by runtime type.</summary>
    internal void PushAny(IntPtr L, object? o)
    {
        switch (o)
        {
            case null:
                LuaApi.PushNil(L);
                return;
            case string s:
                LuaApi.PushString(L, s);
                return;
            case bool b:
                LuaApi.PushBoolean(L, b ? 1 : 0);
                return;
            case int i:
                LuaApi.PushInteger(L, i);
                return;
            case long l:
                LuaApi.PushInteger(L, l);
                return;
            case double d:
                LuaApi.PushNumber(L, d);
                return;
            case float f:
                LuaApi.PushNumber(L, f);
                return;
            case Enum e:
                LuaApi.PushInteger(L, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case char c:
                LuaApi.PushString(L, c.ToString());
                return;
            // The conversion is checked: a ulong above long.MaxValue throws OverflowException
            // rather than wrapping to a negative integer.
            case byte or sbyte or short or ushort or uint or ulong:
                LuaApi.PushInteger(L, Convert.ToInt64(o, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case decimal m:
                LuaApi.PushNumber(L, (double)m);
                return;
            case LuaReference r:
                PushReference(L, r);
                return;
            // An enumerator of another environment fails this guard and goes on to the general
            // object path, since its Ref has meaning only in its own registry.
            case LuaEnumerator en when en.Env == this:
                if (en.Ref == 0) LuaApi.PushNil(L);
                else _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, en.Ref);
                return;
            case Delegate del:
                PushDelegate(L, del);
                return;
        }
        var type = o.GetType();
        if (type.IsValueType && _codecByType.TryGetValue(type, out var codec))
        {
            codec.PushBoxed(this, L, o);
            return;
        }
        // Only types that resolve to the opaque metatable are copied into tables; a collection
        // type with a metatable of its own stays an object with its members.
        if (MetatableFor(type) == _opaqueMetatableRef)
        {
            if (o is IDictionary map)
            {
                PushMap(L, map);
                return;
            }
            if (o is IList list)
            {
                PushList(L, list);
                return;
            }
        }
        PushObject(L, o);
    }

    internal LuaFunction? ReadFunction(IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t is LuaApi.TNil or LuaApi.TNone) return null;
        if (t != LuaApi.TFunction) Arg.Throw(L, idx, "function");
        return (LuaFunction)CaptureReference(L, idx, t);
    }

    internal LuaTable? ReadTable(IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t is LuaApi.TNil or LuaApi.TNone) return null;
        if (t != LuaApi.TTable) Arg.Throw(L, idx, "table");
        return (LuaTable)CaptureReference(L, idx, t);
    }

    /// <summary>
    /// Everything but TFunction is wrapped as LuaTable, so callers check the Lua type first; the
    /// casts in ReadFunction and ReadTable rely on it.
    /// </summary>
    internal LuaReference CaptureReference(IntPtr L, int idx, int luaType)
    {
        // Ref pops the value it stores, so a copy is pushed to leave the caller's slot in place.
        LuaApi.PushValue(L, idx);
        int r = LuaApi.Ref(L, LuaApi.RegistryIndex);
        return luaType == LuaApi.TFunction ? new LuaFunction(this, r) : new LuaTable(this, r);
    }

    internal void PushReference(IntPtr L, LuaReference? r)
    {
        if (r == null)
        {
            LuaApi.PushNil(L);
            return;
        }
        // A reference is just a number in one state's registry; used in another state it could
        // push an unrelated value.
        if (r.Env != this) throw new InvalidOperationException("A Lua reference belongs to another environment.");
        r.Push(L);
    }

    private ValueCodec? ValueCodecOfTable(IntPtr L, int idx)
    {
        // With no codecs registered, the native metatable lookup is skipped for every table.
        if (_codecByType.Count == 0 || LuaApi.GetMetatable(L, idx) == 0) return null;
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, _valueTagRef);
        // RawGet replaces the key on top with the slot number, or with nil for a metatable that is
        // not a value type's, leaving two values to pop below.
        _ = LuaApi.RawGet(L, -2);
        ValueCodec? codec = null;
        if (LuaApi.Type(L, -1) == LuaApi.TNumber)
        {
            int slot = (int)Arg.ReadLong(L, -1);
            codec = slot < _codecBySlot.Length ? _codecBySlot[slot] : null;
        }
        LuaApi.Pop(L, 2);
        return codec;
    }

    private void PushList(IntPtr L, IList list)
    {
        EnsureStack(L, 4);
        LuaApi.CreateTable(L, list.Count, 0);
        for (int i = 0; i < list.Count; i++)
        {
            // A null element is stored as nil and leaves a hole: [7, null, 9] sets t[1] and t[3]
            // only.
            PushAny(L, list[i]);
            LuaApi.RawSetI(L, -2, i + 1);
        }
    }

    private void PushMap(IntPtr L, IDictionary map)
    {
        EnsureStack(L, 4);
        LuaApi.CreateTable(L, 0, map.Count);
        foreach (DictionaryEntry e in map)
        {
            // rawset raises on nil and NaN keys; such entries have no table form.
            if (e.Key is double.NaN or float.NaN) continue;
            // Keys are converted like values, so distinct host keys can meet: 'a' and "a" both
            // become the string a, and the later entry wins.
            PushAny(L, e.Key);
            // A non-null key can still push nil, as an enumerator whose Ref is 0 does. Popping it
            // puts the table back on top for the next entry.
            if (LuaApi.Type(L, -1) == LuaApi.TNil)
            {
                LuaApi.Pop(L, 1);
                continue;
            }
            PushAny(L, e.Value);
            // The stack holds table, key, value here; RawSet consumes the last two.
            LuaApi.RawSet(L, -3);
        }
    }
}
