using GameShell.Engine.Platform;
using GameShell.Engine.Tasks;

namespace GameShell.Engine.Core;

/// <summary>Owns the scenes, the clock, the task scheduler and the behaviours' hook lists, and runs frames.</summary>
/// <remarks>All of it is touched on the thread that steps the world; background threads post through <see cref="Queue"/>.</remarks>
public sealed partial class World : IDisposable, ITaskHost
{
    private const int UpdateSlot = 0, FixedSlot = 1, LateSlot = 2, GuiSlot = 3;
    private readonly BehaviourList _update = new(UpdateSlot);
    private readonly BehaviourList _fixed = new(FixedSlot);
    private readonly BehaviourList _late = new(LateSlot);
    private readonly BehaviourList _gui = new(GuiSlot);
    private List<Behaviour> _starting = new();
    private List<Behaviour> _startingSwap = new();
    private readonly List<SceneObject> _pendingRemoval = new();
    private readonly List<Component> _pendingComponentRemoval = new();
    private readonly List<Scene> _scenes = new();
    private readonly List<Action>[] _handlers;
    private double _lastClock;
    private Action<Exception>? _reportQueued; // made once: a lambda here would allocate every frame
    private bool _inFrame;
    private readonly bool _ownsContext;

    /// <param name="context">The context the world belongs to; by default a new child of the current one, entered for this flow.</param>
    public World(IClock? clock = null, GameContext? context = null)
    {
        Clock = clock ?? new RealClock();
        Tasks = new TaskRunner(this);
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Main", persistent: false);
        _scenes.Add(ActiveScene);
        _scenes.Add(PersistentScene);
        _handlers = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _handlers.Length; i++) _handlers[i] = new List<Action>();
        _lastClock = Clock.Now;
        _ownsContext = context is null;
        Context = context ?? GameContext.Current.CreateChild();
        Context.Set(this);
        Context.Set(Queue);
        if (context is null) Context.EnterForFlow();
    }

    /// <summary>The world of the current context: the one most recently created or made current in this flow.</summary>
    public static World Current => GameContext.Current.Find<World>() ?? throw new InvalidOperationException("no world runs in this context; create a World first");

    public static bool HasCurrent => GameContext.Current.Find<World>() is not null;

    /// <summary>The context this world owns its per-game state in (managers, hooks); cleared when the world ends.</summary>
    public GameContext Context { get; }

    /// <summary>True while <see cref="Step()"/> runs.</summary>
    public bool IsInFrame => _inFrame;

    public IClock Clock { get; }

    public FrameTime Time { get; } = new();

    public TaskRunner Tasks { get; }

    /// <summary>Background work to run on this world's thread at the start of the next frame.</summary>
    public MainThreadQueue Queue { get; } = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>Receives exceptions thrown by hooks, tasks and posted work; the frame goes on after each.</summary>
    public Action<Exception, string> ErrorReporter { get; set; } = static (ex, where) => Log.Error(where, ex);

    /// <summary>Enters this world's context for the current async flow.</summary>
    public void MakeCurrent() => Context.EnterForFlow();

    /// <summary>Adds work to a phase of every frame; handlers of a phase run in the order added, after the phase's own work.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler) => _handlers[(int)phase].Add(handler);

    /// <summary>Adds work to a phase ahead of the handlers already there (a scene drawn before the UI that was installed first).</summary>
    public void AddPhaseHandlerFirst(FramePhase phase, Action handler) => _handlers[(int)phase].Insert(0, handler);

    public void RemovePhaseHandler(FramePhase phase, Action handler) => _handlers[(int)phase].Remove(handler);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs one frame in the order of <see cref="FramePhase"/>.</summary>
    public void Step()
    {
        if (_inFrame) throw new InvalidOperationException("Step: a frame is already running");
        _inFrame = true;
        try
        {
            AdvanceClock();
            Queue.Drain(_reportQueued ??= ex => Report(ex, "main-thread work"));
            RunHandlers(FramePhase.MainThreadWork);
            RunHandlers(FramePhase.Input);
            RunFixedSteps();
            RunFirstFrames();
            RunHandlers(FramePhase.FirstFrame);
            RunList<UpdateCall>(_update);
            RunHandlers(FramePhase.Update);
            Tasks.ResumeFrameWaits();
            RunHandlers(FramePhase.Tasks);
            RunList<LateCall>(_late);
            RunHandlers(FramePhase.LateUpdate);
            RunHandlers(FramePhase.BuildPicture);
            RunList<GuiCall>(_gui);
            RunHandlers(FramePhase.Gui);
            RunHandlers(FramePhase.Present);
            Tasks.ResumeEndOfFrame();
            RunHandlers(FramePhase.EndOfFrame);
            FinishDestruction();
            RunHandlers(FramePhase.Destruction);
            Time.FrameCount++;
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void AdvanceClock()
    {
        Clock.BeginFrame();
        double now = Clock.Now;
        float real = (float)Math.Clamp(now - _lastClock, 0, Time.MaximumDeltaTime);
        _lastClock = now;
        Time.UnscaledDeltaTime = real;
        Time.DeltaTime = real * Time.TimeScale;
        Time.Time += Time.DeltaTime;
        Time.RealTimeSinceStartup = now;
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0) return;
        while (Time.FixedTime + step <= Time.Time + 1e-9)
        {
            Time.FixedTime += step;
            RunList<FixedCall>(_fixed);
            RunHandlers(FramePhase.FixedStep);
        }
    }

    private void RunFirstFrames()
    {
        if (_starting.Count == 0) return;
        (_starting, _startingSwap) = (_startingSwap, _starting);
        foreach (var b in _startingSwap)
        {
            b.StartQueued = false;
            if (b.FirstFrameRan || !b.IsActiveAndEnabled) continue;
            b.FirstFrameRan = true;
            if ((b.Hooks & HookSet.FirstFrame) == 0) continue;
            try { b.OnFirstFrame(); }
            catch (Exception ex) { Report(ex, $"{b.GetType().Name}.OnFirstFrame on {b.Name}"); }
        }
        _startingSwap.Clear();
    }

    private interface IHookCall
    {
        static abstract void Call(Behaviour b);
        static abstract string Name { get; }
    }

    private struct UpdateCall : IHookCall { public static void Call(Behaviour b) => b.OnUpdate(); public static string Name => "OnUpdate"; }
    private struct FixedCall : IHookCall { public static void Call(Behaviour b) => b.OnFixedUpdate(); public static string Name => "OnFixedUpdate"; }
    private struct LateCall : IHookCall { public static void Call(Behaviour b) => b.OnLateUpdate(); public static string Name => "OnLateUpdate"; }
    private struct GuiCall : IHookCall { public static void Call(Behaviour b) => b.OnGui(); public static string Name => "OnGui"; }

    /// <summary>One hook over a list; specialised per hook so the loop holds nothing but the virtual call.</summary>
    private void RunList<THook>(BehaviourList list) where THook : struct, IHookCall
    {
        int count = list.Count;
        int i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var b = list[i];
                    if (b is not null && b.FirstFrameRan) THook.Call(b);
                }
            }
            catch (Exception ex)
            {
                var b = list[i];
                Report(ex, $"{b?.GetType().Name}.{THook.Name} on {b?.Name}");
                i++;
            }
        }
    }

    private void RunHandlers(FramePhase phase)
    {
        var list = _handlers[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception ex) { Report(ex, $"{phase} handler"); }
        }
    }

    private void FinishDestruction()
    {
        if (_pendingRemoval.Count > 0)
        {
            foreach (var o in _pendingRemoval) o.DetachFromTree();
            _pendingRemoval.Clear();
        }
        if (_pendingComponentRemoval.Count > 0)
        {
            foreach (var c in _pendingComponentRemoval) c.SceneObject.ComponentList.Remove(c);
            _pendingComponentRemoval.Clear();
        }
        _update.Compact();
        _fixed.Compact();
        _late.Compact();
        _gui.Compact();
    }

    internal void Report(Exception ex, string where) => ErrorReporter(ex, where);

    long ITaskHost.FrameCount => Time.FrameCount;

    double ITaskHost.Time => Time.Time;

    double ITaskHost.RealTimeSinceStartup => Time.RealTimeSinceStartup;

    void ITaskHost.Report(Exception ex, string where) => Report(ex, where);

    /// <summary>Ends the world: its objects are destroyed (their hooks run) so no manager outlives it, and its tasks stop.</summary>
    public void Dispose()
    {
        DestroyAll();
        FinishDestruction();
        Tasks.StopAll();
        if (Context.FindOwn<World>() != this) return;
        if (_ownsContext) Context.ClearOwnValues(typeof(World), typeof(MainThreadQueue));
        else
        {
            Context.Set<World>(null);
            Context.Set<MainThreadQueue>(null);
        }
    }
}
