using System.ComponentModel;
using System.Runtime.CompilerServices;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>Reads field <paramref name="i"/> of the value table at <paramref name="idx"/> into <paramref name="value"/> (generated per field).</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public delegate void ValueFieldReader<T>(ValueCodec<T> codec, LuaEnv env, IntPtr L, int idx, int i, ref T value) where T : struct;

/// <summary>Pushes one field of <paramref name="value"/> (generated per field).</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public delegate void ValueFieldPusher<T>(LuaEnv env, IntPtr L, in T value) where T : struct;

/// <summary>Reads the whole value table at <paramref name="idx"/> (generated per value type whose fields are declared in one chain).</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public delegate T ValueReader<T>(ValueCodec<T> codec, LuaEnv env, IntPtr L, int idx) where T : struct;

/// <summary>Pushes <paramref name="value"/> as a whole value table (generated with <see cref="ValueReader{T}"/>).</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public delegate void ValuePusher<T>(ValueCodec<T> codec, LuaEnv env, IntPtr L, in T value) where T : struct;

/// <summary>Table form of one registered value type in one environment: key strings and metatable as registry refs.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public abstract class ValueCodec
{
    private protected ValueCodec(LuaTypeInfo info, int metatableRef, int[] keyRefs)
    {
        Info = info;
        MetatableRef = metatableRef;
        KeyRefs = keyRefs;
    }

    internal LuaTypeInfo Info { get; }

    internal int MetatableRef { get; }

    internal int[] KeyRefs { get; }

    internal abstract void PushBoxed(LuaEnv env, IntPtr L, object value);

    internal abstract object ReadBoxed(LuaEnv env, IntPtr L, int idx);
}

/// <summary>
/// Reads a table into <typeparamref name="T"/> field by field and pushes one back, through the accessors the
/// binding generator emitted for each declared value field.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class ValueCodec<T> : ValueCodec where T : struct
{
    private readonly ValueFieldReader<T>[] _reads;
    private readonly ValueFieldPusher<T>[] _pushes;
    private readonly ValueReader<T>? _readAll;
    private readonly ValuePusher<T>? _pushAll;

    internal ValueCodec(LuaTypeInfo info, int metatableRef, int[] keyRefs, ValueFieldReader<T>[] reads, ValueFieldPusher<T>[] pushes,
        ValueReader<T>? readAll, ValuePusher<T>? pushAll)
        : base(info, metatableRef, keyRefs)
    {
        _reads = reads;
        _pushes = pushes;
        _readAll = readAll;
        _pushAll = pushAll;
    }

    /// <summary>Reads the table at idx; the field values pile up on the stack and leave together.</summary>
    internal T Read(LuaEnv env, IntPtr L, int idx)
    {
        env.EnsureStack(L, KeyRefs.Length + 1);
        idx = LuaApi.AbsIndex(L, idx);
        T value;
        if (_readAll != null) value = _readAll(this, env, L, idx);
        else
        {
            value = default;
            var reads = _reads;
            for (int i = 0; i < reads.Length; i++) reads[i](this, env, L, idx, i, ref value);
        }
        LuaApi.DropPushed(L, -KeyRefs.Length - 1);
        return value;
    }

    internal void Push(LuaEnv env, IntPtr L, T value)
    {
        if (_pushAll != null)
        {
            _pushAll(this, env, L, in value);
            return;
        }
        env.EnsureStack(L, 4);
        var keys = KeyRefs;
        LuaApi.CreateTable(L, 0, keys.Length);
        var pushes = _pushes;
        for (int i = 0; i < pushes.Length; i++)
        {
            _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, keys[i]);
            pushes[i](env, L, in value);
            LuaApi.RawSet(L, -3);
        }
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, MetatableRef);
        _ = LuaApi.SetMetatable(L, -2);
    }

    /// <summary>Starts the table of a value being pushed (generated pushers).</summary>
    public void BeginTable(LuaEnv env, IntPtr L)
    {
        env.EnsureStack(L, 4);
        LuaApi.CreateTable(L, 0, KeyRefs.Length);
    }

    /// <summary>Pushes the key of field <paramref name="i"/>; the pusher pushes its value and <see cref="LuaGen.SetField"/> stores it.</summary>
    public void Key(IntPtr L, int i) => _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, KeyRefs[i]);

    /// <summary>Gives the pushed table its type's metatable.</summary>
    public void EndTable(IntPtr L)
    {
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, MetatableRef);
        _ = LuaApi.SetMetatable(L, -2);
    }

    internal override void PushBoxed(LuaEnv env, IntPtr L, object value) => Push(env, L, (T)value);

    internal override object ReadBoxed(LuaEnv env, IntPtr L, int idx) => Read(env, L, idx);

    /// <summary>
    /// Pushes field <paramref name="i"/> of the table at <paramref name="idx"/> and reads it (nil gives the
    /// default); the value stays pushed. Numbers take the path without a try block, whose P/Invokes inline.
    /// </summary>
    public unsafe TF Field<TF>(LuaEnv env, IntPtr L, int idx, int i)
    {
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, KeyRefs[i]);
        _ = LuaApi.RawGet(L, idx);
        if (typeof(TF) == typeof(float) || typeof(TF) == typeof(double))
        {
            int ok;
            double d = LuaApi.ToNumberX(L, -1, &ok);
            if (ok != 0)
            {
                if (typeof(TF) == typeof(double)) return Unsafe.As<double, TF>(ref d);
                float f = (float)d;
                return Unsafe.As<float, TF>(ref f);
            }
        }
        return FieldOrError<TF>(env, L, idx, i);
    }

    private TF FieldOrError<TF>(LuaEnv env, IntPtr L, int idx, int i)
    {
        try
        {
            return Arg.ReadOrDefault<TF>(env, L, -1);
        }
        catch (LuaArgException e)
        {
            var field = Info.ValueFields[i];
            throw new LuaArgException(idx, $"{Info.Name} ({field.Name}: {LuaTypeNames.Describe(field.ValueType!)})", $"{field.Name} = {e.Got}");
        }
    }
}

/// <summary>Makes the codec of one value type for an environment; filled by the generated value-field accessors.</summary>
internal abstract class ValueCodecBuilder
{
    /// <summary>Process-wide small integer of the struct type, so an environment finds its codec by array index.</summary>
    public abstract int Slot { get; }

    public abstract ValueCodec Create(LuaTypeInfo info, int metatableRef, int[] keyRefs);
}

internal sealed class ValueCodecBuilder<T> : ValueCodecBuilder where T : struct
{
    private readonly Dictionary<string, (ValueFieldReader<T> Read, ValueFieldPusher<T> Push)> _fields = new(StringComparer.Ordinal);
    private (string[] Names, ValueReader<T> Read, ValuePusher<T> Push)? _whole;

    public override int Slot => ValueSlot<T>.Id;

    public void Add(string luaName, ValueFieldReader<T> read, ValueFieldPusher<T> push) => _fields[luaName] = (read, push);

    /// <summary>A whole-table reader and pusher for the fields <paramref name="names"/> in that order.</summary>
    public void Whole(string[] names, ValueReader<T> read, ValuePusher<T> push) => _whole = (names, read, push);

    public override ValueCodec Create(LuaTypeInfo info, int metatableRef, int[] keyRefs)
    {
        var fields = info.ValueFields;
        var reads = new ValueFieldReader<T>[fields.Count];
        var pushes = new ValueFieldPusher<T>[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            if (!_fields.TryGetValue(fields[i].Name, out var f))
                throw new InvalidOperationException($"{info.Name}.{fields[i].Name}: the value field has no build-time accessors; rebuild with the binding generator");
            (reads[i], pushes[i]) = f;
        }
        // The whole-table pair serves when the registry declared exactly its fields, in its order.
        bool whole = _whole is { } w && w.Names.AsSpan().SequenceEqual(fields.Select(f => f.Name).ToArray());
        return new ValueCodec<T>(info, metatableRef, keyRefs, reads, pushes, whole ? _whole!.Value.Read : null, whole ? _whole!.Value.Push : null);
    }
}
