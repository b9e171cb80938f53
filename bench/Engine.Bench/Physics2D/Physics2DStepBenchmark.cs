using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameShell.Engine.Core;
using GameShell.Engine.Physics2D;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace GameShell.Engine.Bench.Physics2D;

/// <summary>
/// One fixed step at 60 Hz of 1,000 dynamic boxes dropped as a 40 x 25 grid into a walled floor, during the first
/// second after the drop (they fall, land and pile up; each iteration starts from a fresh drop). The engine's step
/// (transforms in and out, contact tracking, event delivery) against the same bodies stepped in a bare Aether world.
/// </summary>
[MemoryDiagnoser]
public class Physics2DStepBenchmark
{
    public const int Bodies = 1000;
    private const int Columns = 40;
    private const float Step = 1f / 60;

    private World? _world;
    private Physics2DWorld? _physics;
    private AetherWorld? _bare;

    private static IEnumerable<Vector2> Grid()
    {
        for (int i = 0; i < Bodies; i++)
            yield return new Vector2(-12 + (i % Columns) * 0.6f, 1 + (i / Columns) * 0.6f);
    }

    [IterationSetup(Target = nameof(Bare))]
    public void SetupBare()
    {
        _bare = new AetherWorld(new AVector2(0, -9.81f));
        _bare.CreateRectangle(30, 1, 1, new AVector2(0, 0), 0, BodyType.Static);
        _bare.CreateRectangle(1, 40, 1, new AVector2(-15, 20), 0, BodyType.Static);
        _bare.CreateRectangle(1, 40, 1, new AVector2(15, 20), 0, BodyType.Static);
        foreach (var p in Grid())
        {
            var body = _bare.CreateRectangle(0.5f, 0.5f, 1, new AVector2(p.X, p.Y), 0, BodyType.Dynamic);
            body.FixtureList[0].Friction = 0.4f;
        }
    }

    [IterationSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        _world?.Dispose();
        _world = new World(new ManualClock(Step));
        _world.Time.FixedDeltaTime = Step;
        Static("floor", 0, 0, 30, 1);
        Static("left", -15, 20, 1, 40);
        Static("right", 15, 20, 1, 40);
        int n = 0;
        foreach (var p in Grid())
        {
            var o = new SceneObject("box" + n++, world: _world);
            o.Transform.Position = new Vector3(p, 0);
            o.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
            o.AddComponent<Body2D>();
        }
        _physics = Physics2DWorld.For(_world);
        _physics.Synchronize();
    }

    private void Static(string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, world: _world);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
    }

    [Benchmark(Baseline = true, Description = "bare Aether world step")]
    [InvocationCount(60, 1)]
    public void Bare() => _bare!.Step(Step);

    [Benchmark(Description = "engine fixed step")]
    [InvocationCount(60, 1)]
    public void Engine() => _physics!.FixedStep();
}
