using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameShell.Engine.Core;
using GameShell.Engine.Physics2D;
using GameShell.Scripting;

namespace GameShell.Shell.Bench.Ui;

/// <summary>
/// One 60 Hz fixed step of 1,000 boxes resting each on its own ledge, every box carrying an event relay: 1,000
/// contacts stay in every step. With a Lua function in each relay's stay slot (1,000 calls into Lua per step) against
/// the same step with the slots empty; the difference is the cost of the callbacks.
/// </summary>
[MemoryDiagnoser]
public class ContactCallbackBenchmark
{
    public const int Pairs = 1000;
    private const float Step = 1f / 60;
    private Scene _empty = null!;
    private Scene _lua = null!;

    private sealed class Scene : IDisposable
    {
        public Scene(bool withCallbacks)
        {
            World = new World(new ManualClock(Step));
            World.Time.FixedDeltaTime = Step;
            Env = new LuaEnv(ShellScriptRegistry.Shared);
            Env.DoString("stays = 0; function onStay(c) stays = stays + 1 end");
            for (int i = 0; i < Pairs; i++)
            {
                var ledge = new SceneObject("ledge" + i, world: World);
                ledge.Transform.Position = new Vector3(i * 3, 0, 0);
                ledge.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
                var box = new SceneObject("box" + i, world: World);
                box.Transform.Position = new Vector3(i * 3, 1, 0);
                box.AddComponent<BoxCollider2D>();
                box.AddComponent<Body2D>();
                var relay = box.AddComponent<MyEventListener>();
                if (!withCallbacks) continue;
                Env.SetGlobal("relay", relay);
                Env.DoString("relay.onCollisionStay = onStay");
            }
            Physics = Physics2DWorld.For(World);
            for (int i = 0; i < 120; i++) Physics.FixedStep();
            Env.DoString("stays = 0");
            Physics.FixedStep();
            long stays = Convert.ToInt64(Env.DoString("return stays")[0], System.Globalization.CultureInfo.InvariantCulture);
            if (withCallbacks && stays != Pairs) throw new InvalidOperationException($"{stays} stay callbacks in a step, not {Pairs}");
        }

        public World World { get; }
        public LuaEnv Env { get; }
        public Physics2DWorld Physics { get; }

        public void Dispose()
        {
            World.Dispose();
            Env.Dispose();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new Scene(withCallbacks: false);
        _lua = new Scene(withCallbacks: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _lua.Dispose();
    }

    [Benchmark(Baseline = true, Description = "step, 1,000 contacts, empty slots")]
    public void EmptySlots() => _empty.Physics.FixedStep();

    [Benchmark(Description = "step, 1,000 contacts, Lua stay callbacks")]
    public void LuaCallbacks() => _lua.Physics.FixedStep();
}
