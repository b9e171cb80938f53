using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameShell.Engine.Core;
using GameShell.Engine.Particles;
using GameShell.Engine.Scene3D;

namespace GameShell.Engine.Bench.Scene3D;

/// <summary>
/// One frame with 10,000 live particles (ten emitters at their steady state: emitting, ageing, dying under gravity)
/// simulated and drawn into the frame picture by a camera, against a bare loop doing the same per-particle arithmetic
/// over plain arrays and copying the results out as a draw would. Target: at most 2 ms a frame, 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    public const int Particles = 10_000;
    private const int Emitters = 10;
    private const float Delta = 1f / 60;
    private World _world = null!;
    private Vector3[] _position = null!, _velocity = null!, _drawn = null!;
    private float[] _age = null!, _size = null!;
    private Vector4[] _color = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new ManualClock(1.0 / 60));
        SceneRenderer.Install(_world);
        var camera = new SceneObject("Camera", world: _world);
        camera.Transform.Position = new Vector3(0, 0, -20);
        camera.AddComponent<Camera>();
        for (int i = 0; i < Emitters; i++)
        {
            var o = new SceneObject("Effect" + i, world: _world);
            o.Transform.Position = new Vector3(i - 5, 0, 0);
            var e = o.AddComponent<ParticleEmitter>();
            // 1,000 a second for a second each: 1,000 alive, ageing and replaced every frame.
            e.EmissionRate = 1000; e.StartLifetime = 1; e.MaxParticles = 1000; e.GravityModifier = 0.5f;
            e.ColorOverLifetime = true; e.EndSizeScale = 0.2f; e.SimulationSpace = ParticleSimulationSpace.World;
        }
        _world.Step(120);
        int live = SceneIndex.For(_world).Emitters.Sum(e => e.ParticleCount);
        if (live < Particles * 9 / 10) throw new InvalidOperationException($"only {live} particles live");

        var random = new Random(3);
        _position = new Vector3[Particles]; _velocity = new Vector3[Particles]; _drawn = new Vector3[Particles];
        _age = new float[Particles]; _size = new float[Particles]; _color = new Vector4[Particles];
        for (int i = 0; i < Particles; i++)
        {
            _velocity[i] = new Vector3((float)random.NextDouble(), 1, (float)random.NextDouble()) * 5;
            _age[i] = (float)random.NextDouble();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, Description = "bare arrays")]
    public void BareArrays()
    {
        var gravity = new Vector3(0, -9.81f * 0.5f * Delta, 0);
        var end = new Vector4(1, 1, 1, 0);
        for (int i = 0; i < Particles; i++)
        {
            float age = _age[i] + Delta;
            if (age >= 1) { age = 0; _position[i] = Vector3.Zero; }
            _age[i] = age;
            _velocity[i] += gravity;
            _position[i] += _velocity[i] * Delta;
            _size[i] = 1 + (0.2f - 1) * age;
            _color[i] = Vector4.Lerp(Vector4.One, end, age);
        }
        Array.Copy(_position, _drawn, Particles);
    }

    [Benchmark(Description = "World.Step (simulate + draw)")]
    public void Step() => _world.Step();
}
