using System.Runtime.CompilerServices;

namespace GameShell.Scripting.Binding;

// Run-time bridges, for a callback type the host asks for only inside generic code (GetFunction<Func<T>>), where
// the binding generator cannot see the type: one class per arity up to three, bound by reflection. Every type a
// registered member or a concrete GetFunction/ToDelegate call names has a generated bridge instead.
// A delegate made from a MethodInfo keeps the code it was bound to, so the bodies are optimized at once
// (left to tiering they would stay on their first, unoptimized code).

internal sealed class ActionBridge(LuaEnv env, int reference, Type delegateType) : LuaCallback(env, reference, delegateType)
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Invoke()
    {
        int top = Begin(0);
        try { FinishVoid(top, 0); }
        finally { End(top); }
    }
}

internal sealed class ActionBridge<T1>(LuaEnv env, int reference, Type delegateType) : LuaCallback(env, reference, delegateType)
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Invoke(T1 a1)
    {
        int top = Begin(1);
        try
        {
            Arg.Push(Env, L, a1);
            FinishVoid(top, 1);
        }
        finally { End(top); }
    }
}

internal sealed class ActionBridge<T1, T2>(LuaEnv env, int reference, Type delegateType) : LuaCallback(env, reference, delegateType)
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Invoke(T1 a1, T2 a2)
    {
        int top = Begin(2);
        try
        {
            var L = this.L;
            Arg.Push(Env, L, a1);
            Arg.Push(Env, L, a2);
            FinishVoid(top, 2);
        }
        finally { End(top); }
    }
}

internal sealed class ActionBridge<T1, T2, T3>(LuaEnv env, int reference, Type delegateType) : LuaCallback(env, reference, delegateType)
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Invoke(T1 a1, T2 a2, T3 a3)
    {
        int top = Begin(3);
        try
        {
            var L = this.L;
            Arg.Push(Env, L, a1);
            Arg.Push(Env, L, a2);
            Arg.Push(Env, L, a3);
            FinishVoid(top, 3);
        }
        finally { End(top); }
    }
}

internal sealed class FuncBridge<TResult>(LuaEnv env, int reference, Type delegateType) : LuaCallback(env, reference, delegateType)
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TResult Invoke()
    {
        int top = Begin(0);
        try { return Finish<TResult>(top, 0); }
        finally { End(top); }
    }
}

internal sealed class FuncBridge<T1, TResult>(LuaEnv env, int reference, Type delegateType) : LuaCallback(env, reference, delegateType)
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TResult Invoke(T1 a1)
    {
        int top = Begin(1);
        try
        {
            Arg.Push(Env, L, a1);
            return Finish<TResult>(top, 1);
        }
        finally { End(top); }
    }
}

internal sealed class FuncBridge<T1, T2, TResult>(LuaEnv env, int reference, Type delegateType) : LuaCallback(env, reference, delegateType)
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TResult Invoke(T1 a1, T2 a2)
    {
        int top = Begin(2);
        try
        {
            var L = this.L;
            Arg.Push(Env, L, a1);
            Arg.Push(Env, L, a2);
            return Finish<TResult>(top, 2);
        }
        finally { End(top); }
    }
}

internal sealed class FuncBridge<T1, T2, T3, TResult>(LuaEnv env, int reference, Type delegateType) : LuaCallback(env, reference, delegateType)
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TResult Invoke(T1 a1, T2 a2, T3 a3)
    {
        int top = Begin(3);
        try
        {
            var L = this.L;
            Arg.Push(Env, L, a1);
            Arg.Push(Env, L, a2);
            Arg.Push(Env, L, a3);
            return Finish<TResult>(top, 3);
        }
        finally { End(top); }
    }
}
