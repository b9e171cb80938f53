using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>Table form of one registered value type in one environment: key strings and metatable as registry refs.</summary>
internal abstract class ValueCodec
{
    public required LuaTypeInfo Info { get; init; }

    public required int MetatableRef { get; init; }

    public required int[] KeyRefs { get; init; }

    public abstract void PushBoxed(LuaEnv env, IntPtr L, object value);

    public abstract object ReadBoxed(LuaEnv env, IntPtr L, int idx);

    public static ValueCodec Create(LuaTypeInfo info, int metatableRef, int[] keyRefs) =>
        (ValueCodec)Activator.CreateInstance(typeof(ValueCodec<>).MakeGenericType(info.ClrType), info, metatableRef, keyRefs)!;
}

/// <summary>Reads a table into <typeparamref name="T"/> field by field and pushes one back; compiled once per type.</summary>
internal sealed class ValueCodec<T> : ValueCodec where T : struct
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LuaTypeInfo, Tuple<Func<ValueCodec<T>, LuaEnv, IntPtr, int, T>, Action<ValueCodec<T>, LuaEnv, IntPtr, T>>> Compiled = [];
    private readonly Func<ValueCodec<T>, LuaEnv, IntPtr, int, T> _read;
    private readonly Action<ValueCodec<T>, LuaEnv, IntPtr, T> _push;

    [System.Diagnostics.CodeAnalysis.SetsRequiredMembers]
    public ValueCodec(LuaTypeInfo info, int metatableRef, int[] keyRefs)
    {
        Info = info;
        MetatableRef = metatableRef;
        KeyRefs = keyRefs;
        var c = Compiled.GetValue(info, static i => Compile(i));
        (_read, _push) = (c.Item1, c.Item2);
    }

    /// <summary>Reads the table at idx; the field values pile up on the stack and leave together.</summary>
    public T Read(LuaEnv env, IntPtr L, int idx)
    {
        env.EnsureStack(L, KeyRefs.Length + 1);
        var value = _read(this, env, L, LuaApi.AbsIndex(L, idx));
        LuaApi.Pop(L, KeyRefs.Length);
        return value;
    }

    public void Push(LuaEnv env, IntPtr L, T value) => _push(this, env, L, value);

    public override void PushBoxed(LuaEnv env, IntPtr L, object value) => Push(env, L, (T)value);

    public override object ReadBoxed(LuaEnv env, IntPtr L, int idx) => Read(env, L, idx);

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

    public void Begin(LuaEnv env, IntPtr L)
    {
        env.EnsureStack(L, 4);
        LuaApi.CreateTable(L, 0, KeyRefs.Length);
    }

    public void Key(IntPtr L, int i) => _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, KeyRefs[i]);

    public void End(IntPtr L)
    {
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, MetatableRef);
        _ = LuaApi.SetMetatable(L, -2);
    }

    private static Tuple<Func<ValueCodec<T>, LuaEnv, IntPtr, int, T>, Action<ValueCodec<T>, LuaEnv, IntPtr, T>> Compile(LuaTypeInfo info)
    {
        var codec = Expression.Parameter(typeof(ValueCodec<T>), "codec");
        var env = Expression.Parameter(typeof(LuaEnv), "env");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var idx = Expression.Parameter(typeof(int), "idx");
        var value = Expression.Variable(typeof(T), "value");
        var fieldMethod = typeof(ValueCodec<T>).GetMethod(nameof(Field))!;
        var reads = new List<Expression> { Expression.Assign(value, Expression.Default(typeof(T))) };
        for (int i = 0; i < info.ValueFields.Count; i++)
        {
            var f = info.ValueFields[i];
            var read = Expression.Call(codec, fieldMethod.MakeGenericMethod(f.ValueType!), env, L, idx, Expression.Constant(i));
            reads.Add(Expression.Assign(Expression.MakeMemberAccess(value, f.ValueMember!), read));
        }
        reads.Add(value);
        var readLambda = Expression.Lambda<Func<ValueCodec<T>, LuaEnv, IntPtr, int, T>>(Expression.Block([value], reads), codec, env, L, idx);

        var input = Expression.Parameter(typeof(T), "input");
        var rawSet = typeof(LuaApi).GetMethod(nameof(LuaApi.RawSet))!;
        var push = typeof(Arg).GetMethod(nameof(Arg.Push))!;
        var pushes = new List<Expression> { Expression.Call(codec, nameof(Begin), null, env, L) };
        for (int i = 0; i < info.ValueFields.Count; i++)
        {
            var f = info.ValueFields[i];
            pushes.Add(Expression.Call(codec, nameof(Key), null, L, Expression.Constant(i)));
            pushes.Add(Expression.Call(push.MakeGenericMethod(f.ValueType!), env, L, Expression.MakeMemberAccess(input, f.ValueMember!)));
            pushes.Add(Expression.Call(rawSet, L, Expression.Constant(-3)));
        }
        pushes.Add(Expression.Call(codec, nameof(End), null, L));
        var pushLambda = Expression.Lambda<Action<ValueCodec<T>, LuaEnv, IntPtr, T>>(Expression.Block(pushes), codec, env, L, input);
        return Tuple.Create(readLambda.Compile(), pushLambda.Compile());
    }
}
