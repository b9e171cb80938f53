/*
 * Three benchmarks of the tween system: the cost of a frame with many running tweens, of starting
 * and stopping tweens, and of evaluating an easing curve. The frame benchmark keeps two separate
 * worlds, one driven by tweens and one by a phase handler doing the same moves, so that each Step
 * call pays for only one of the two. The start benchmark reuses one world and one set of objects,
 * and relies on stepping after each stop to refill the tween pool. The easing benchmark needs no
 * world and works on prepared arrays.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameShell.Engine.Core;
using GameShell.Engine.Tweening;

namespace GameShell.Engine.Bench.Tweening;

/// <summary>
/// One frame of 10,000 running tweens (eased moves on one axis, ping-ponging forever) against the same frame in a
/// world where a hand-written loop moves the same 10,000 transforms along the same curve: the floor of the work.
/// Both frames include the world's own step. Allocated bytes are per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    public const int Tweens = 10_000;
    private World _tweened = null!, _handWritten = null!;
    private Transform[] _transforms = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _tweened = new World(new ManualClock(1.0 / 60));
        var tweens = TweenSystem.For(_tweened);
        for (int i = 0; i < Tweens; i++)
        {
            var o = new SceneObject("t" + i, world: _tweened);
            // Durations cycle through 1.0 to 1.6 seconds, so the tweens do not all turn round in
            // the same frame. MoveByHand repeats this formula, the 0 to 5 range and the ease, and
            // must change along with them.
            tweens.MoveTo(o, new Vector3(0, 5, 0), 1 + i % 7 * 0.1f, axes: Axes.Y).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.PingPong);
        }
        _tweened.Step(3);

        _handWritten = new World(new ManualClock(1.0 / 60));
        _transforms = new Transform[Tweens];
        for (int i = 0; i < Tweens; i++) _transforms[i] = new SceneObject("h" + i, world: _handWritten).Transform;
        // Registered after the array is filled, because the handler walks _transforms on each
        // step, including the warm-up steps below.
        _handWritten.AddPhaseHandler(FramePhase.Update, MoveByHand);
        _handWritten.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _tweened.Dispose();
        _handWritten.Dispose();
    }

    private void MoveByHand()
    {
        _time += _handWritten.Time.DeltaTime;
        var items = _transforms;
        for (int i = 0; i < items.Length; i++)
        {
            float duration = 1 + i % 7 * 0.1f;
            float cycle = _time % (2 * duration);
            // Ping-pong progress: rises from 0 to 1 over the first duration and falls back over
            // the second. For i = 3 the duration is 1.3, so at 2.0 s the cycle is past the turn
            // and p = 2 - 2.0 / 1.3, about 0.46.
            float p = cycle < duration ? cycle / duration : 2 - cycle / duration;
            // Vector3 is a struct, so this is a copy that has to be assigned back for the move to
            // take effect.
            var position = items[i].LocalPosition;
            position.Y = Easing.OutCubic(0, 5, p);
            items[i].LocalPosition = position;
        }
    }

    [Benchmark(Baseline = true, Description = "frame, hand-written moves")]
    public void HandWritten() => _handWritten.Step();

    [Benchmark(Description = "frame, 10,000 tweens")]
    public void Tweened() => _tweened.Step();
}

/// <summary>Starting and ending tweens after warm-up: 1,000 started and stopped per operation; allocation must be 0 B.</summary>
[MemoryDiagnoser]
public class TweenStartBenchmark
{
    private const int Count = 1_000;
    private World _world = null!;
    private TweenSystem _tweens = null!;
    private SceneObject[] _objects = null!;
    /// <summary>
    /// One delegate held for the whole run, so passing a callback to OnComplete adds no allocation
    /// of its own.
    /// </summary>
    private readonly Action _done = static () => { };

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new ManualClock(1.0 / 60));
        _tweens = TweenSystem.For(_world);
        _objects = Enumerable.Range(0, Count).Select(i => new SceneObject("o" + i, world: _world)).ToArray();
        // Run before measuring so that first-time allocations, such as filling the pool, do not
        // count against the 0 B goal.
        StartAndStop();
        StartAndStop();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>
    /// Results are divided by Count, so the figure for one tween also carries a thousandth of the
    /// StopAll and of the world step.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count, Description = "start, configure and stop one tween")]
    public void StartAndStop()
    {
        foreach (var o in _objects)
            _tweens.MoveTo(o, Vector3.One, 0.5f, axes: Axes.Y).SetEase(Ease.InOutBack).SetDelay(0.1f).OnComplete(_done);
        _tweens.StopAll();
        // The frame returns the stopped tweens to the pool.
        _world.Step();
    }
}

/// <summary>One easing evaluation through the curve switch, against the plain linear interpolation it replaces.</summary>
public class EasingBenchmark
{
    private const int Count = 1_024;
    private readonly float[] _values = Enumerable.Range(0, Count).Select(i => i / (float)Count).ToArray();
    /// <summary>
    /// Cycles through the enum values 0 to 31. With 1,024 entries each value comes up 32 times, at
    /// inputs spread evenly over 0 to 1; a Count that is not a multiple of 32 would weight them
    /// unevenly.
    /// </summary>
    private readonly Ease[] _eases = Enumerable.Range(0, Count).Select(i => (Ease)(i % 32)).ToArray();

    [Benchmark(Baseline = true, OperationsPerInvoke = Count, Description = "start + change × value")]
    public float Lerp()
    {
        float sum = 0;
        var values = _values;
        // Start 2 and change 8 match the 2 to 10 range given to Easing.Evaluate: an input of 0.5
        // gives 6.
        for (int i = 0; i < values.Length; i++) sum += 2 + 8 * values[i];
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "Easing.Evaluate, all curves in turn")]
    public float Evaluate()
    {
        float sum = 0;
        var values = _values;
        var eases = _eases;
        for (int i = 0; i < values.Length; i++) sum += Easing.Evaluate(eases[i], 2, 10, values[i]);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "Easing.Evaluate, elastic (the dearest)")]
    public float EvaluateElastic()
    {
        float sum = 0;
        var values = _values;
        for (int i = 0; i < values.Length; i++) sum += Easing.Evaluate(Ease.InOutElastic, 2, 10, values[i]);
        return sum;
    }
}
