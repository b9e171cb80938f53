using System.Diagnostics;
using GameShell.Engine.Core;

namespace GameShell.Shell.Bench.Boot;

/// <summary>
/// Stands between the boot and its script environment and notes when the boot reached it: the environment's creation
/// on the first frame, the start of the second frame, the script entry. Forwards every call to <paramref name="inner"/>
/// (none: the boot runs without scripts).
/// </summary>
internal sealed class WindowedBootProbe(IBootScripts? inner) : IBootScripts
{
    private long _initStart, _initEnd, _secondFrame, _entry, _started;
    private long _initFrame, _entryFrame;

    public bool Entered { get; private set; }

    /// <summary>Frames from the boot's first frame to the one that entered the scripts.</summary>
    public long Frames => _entryFrame - _initFrame;

    /// <summary>Milliseconds from the boot's first frame (its environment creation) to the script entry.</summary>
    public double BootMs => Ms(_initStart, _entry);

    /// <summary>Milliseconds from the boot's first frame to the return of the scripts' entry (main.start()).</summary>
    public double StartedMs => Ms(_initStart, _started);

    /// <summary>Milliseconds the script environment's creation took.</summary>
    public double InitMs => Ms(_initStart, _initEnd);

    /// <summary>Milliseconds from the first frame to the start of the second.</summary>
    public double FirstFrameMs => Ms(_initStart, _secondFrame);

    public string AssetbundleName => inner?.AssetbundleName ?? "lua.assetbundle";

    public void Attach(SceneObject launchObject) => inner?.Attach(launchObject);

    public void Prepare() => inner?.Prepare();

    public void Init()
    {
        var world = World.Current;
        _initFrame = world.Time.FrameCount;
        _initStart = Stopwatch.GetTimestamp();
        inner?.Init();
        _initEnd = Stopwatch.GetTimestamp();
        world.AddPhaseHandler(FramePhase.MainThreadWork, () =>
        {
            if (_secondFrame == 0) _secondFrame = Stopwatch.GetTimestamp();
        });
    }

    public void EnterLuaGame()
    {
        _entry = Stopwatch.GetTimestamp();
        _entryFrame = World.Current.Time.FrameCount;
        Entered = true;
        inner?.EnterLuaGame();
        _started = Stopwatch.GetTimestamp();
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
