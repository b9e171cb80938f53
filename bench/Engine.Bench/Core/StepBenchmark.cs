using BenchmarkDotNet.Attributes;
using GameShell.Engine.Core;

namespace GameShell.Engine.Bench.Core;

/// <summary>
/// The engine's own per-frame cost: one frame over 10,000 behaviours whose hooks are empty, against a bare loop of
/// virtual calls on the same number of objects (the floor any engine pays). Divide the mean by 10,000 for ns per behaviour.
/// </summary>
[MemoryDiagnoser]
public class StepBenchmark
{
    public const int Behaviours = 10_000;
    private World _world = null!;
    private Plain[] _plain = null!;

    private sealed class Empty : Behaviour
    {
        protected override void OnUpdate() { }
        protected override void OnLateUpdate() { }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1852", Justification = "The baseline of virtual calls: a sealed type would let them be devirtualised.")]
    private class Plain
    {
        public virtual void OnUpdate() { }
        public virtual void OnLateUpdate() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new ManualClock(1.0 / 60));
        for (int i = 0; i < Behaviours; i++) new SceneObject("o" + i).AddComponent<Empty>();
        _world.Step(3);
        _plain = Enumerable.Range(0, Behaviours).Select(_ => new Plain()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, Description = "bare virtual calls")]
    public void BareLoop()
    {
        var items = _plain;
        for (int i = 0; i < items.Length; i++) items[i].OnUpdate();
        for (int i = 0; i < items.Length; i++) items[i].OnLateUpdate();
    }

    [Benchmark(Description = "World.Step")]
    public void Step() => _world.Step();
}
