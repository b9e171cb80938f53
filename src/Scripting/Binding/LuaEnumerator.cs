/*
 * Lets the host step through a Lua task as an ordinary enumerator. MoveNext resumes the coroutine
 * when there is a thread pointer, and otherwise calls the table's MoveNext under a protected call.
 * Both paths store the value for Current, and both end through Finish, which disposes the object
 * and returns false. Ref is the registry reference that is held until disposal, or until the
 * finalizer queues its release.
 */
using System.Collections;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>
/// A script-supplied resumable task body: a coroutine (a function is started as one) resumed by each
/// <see cref="MoveNext"/>, whose yielded value is <see cref="Current"/>; or a table with a MoveNext
/// method and a Current field. An error ends the task and goes to the error sink.
/// </summary>
internal sealed unsafe class LuaEnumerator : IEnumerator, IDisposable
{
    /// <summary>
    /// Zero selects the table form.
    /// </summary>
    private readonly IntPtr _thread;
    private object? _current;
    private bool _done;

    public LuaEnumerator(LuaEnv env, int reference, IntPtr thread)
    {
        Env = env;
        Ref = reference;
        _thread = thread;
    }

    /// <summary>
    /// Finalizers run on their own thread, where the Lua state must not be touched, so the release
    /// is only queued.
    /// </summary>
    ~LuaEnumerator()
    {
        if (Ref != 0) Env.QueueUnref(Ref);
    }

    public LuaEnv Env { get; }

    public int Ref { get; private set; }

    public object? Current => _current;

    public bool MoveNext()
    {
        if (_done || Env.IsDisposed) return false;
        return _thread != IntPtr.Zero ? Resume() : CallTable();
    }

    public void Reset() => throw new NotSupportedException("A Lua task cannot be restarted.");

    /// <summary>Ends the task and releases its coroutine now instead of on a later tick.</summary>
    public void Dispose()
    {
        _done = true;
        _current = null;
        if (Ref != 0 && !Env.IsDisposed) LuaApi.Unref(Env.State, LuaApi.RegistryIndex, Ref);
        // Zero marks the reference as released, so a second Dispose does not free a slot that Lua
        // may have handed out again.
        Ref = 0;
        GC.SuppressFinalize(this);
    }

    private bool Resume()
    {
        var L = Env.State;
        int nres;
        int status;
        Env.EnterLua("task");
        // A task may be resumed from inside another coroutine, so the thread that was current is
        // saved and put back even if the resume throws.
        var resumer = Env.Running;
        Env.Guard->Current = _thread;
        try
        {
            status = LuaApi.Resume(_thread, L, 0, &nres);
        }
        finally
        {
            Env.Guard->Current = resumer;
            Env.ExitLua();
        }
        if (status == LuaApi.Yield)
        {
            // Only the first yielded value is kept: with two values, -nres is -2, the first. It is
            // read before the pop, which clears the thread's stack for the next resume.
            _current = nres > 0 ? Env.ReadYielded(_thread, -nres) : null;
            LuaApi.Pop(_thread, nres);
            return true;
        }
        if (status == LuaApi.Ok)
        {
            LuaApi.Pop(_thread, nres);
            return Finish();
        }
        // After an error Lua leaves the coroutine's stack in place, so message and traceback are
        // taken from it before Finish releases the reference.
        var msg = LuaApi.ToManagedString(_thread, -1) ?? $"(error object is a {LuaApi.TypeName(LuaApi.Type(_thread, -1))} value)";
        int top = LuaApi.GetTop(L);
        LuaApi.Traceback(L, _thread, null, 0);
        var tb = LuaApi.ToManagedString(L, -1) ?? "";
        LuaApi.SetTop(L, top);
        Env.ReportError($"Lua error in task: {msg}\n{tb}");
        return Finish();
    }

    private bool CallTable()
    {
        var L = Env.State;
        int top = LuaApi.GetTop(L);
        try
        {
            Env.EnsureStack(L, 5);
            Env.PushMessageHandler(L);
            Env.PushMoveNext(L);
            _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, Ref);
            int status;
            Env.EnterLua("task");
            try
            {
                // The message handler sits at top + 1. The call takes the table as its one
                // argument and returns two values: the continue flag at -2 and the current value
                // at -1.
                status = LuaApi.PCallK(L, 1, 2, top + 1, IntPtr.Zero, IntPtr.Zero);
            }
            finally
            {
                Env.ExitLua();
            }
            if (status != LuaApi.Ok)
            {
                Env.ReportError($"Lua error in task: {LuaEnv.ErrorAt(L, -1).Describe()}");
                return Finish();
            }
            if (LuaApi.ToBoolean(L, -2) == 0) return Finish();
            _current = Env.ReadYielded(L, -1);
            return true;
        }
        finally
        {
            // Restores the stack on each way out, dropping the handler and any results or error.
            LuaApi.SetTop(L, top);
        }
    }

    private bool Finish()
    {
        Dispose();
        return false;
    }
}
