/*
 * Compares a world stepping many clip players with a plain loop over the same curves. Setup builds
 * one clip shared by all players, gives each player its own start time, and steps the world a few
 * times before measuring. Step then runs the whole engine frame, while BareCurves keeps its own
 * clock in _time and writes into preallocated arrays, so neither benchmark depends on the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;

namespace GameShell.Engine.Bench.Scene3D;

/// <summary>
/// One frame with 1,000 clip players, each playing a looping clip of position, rotation and scale curves (9 keys
/// each) on a child object, against a bare loop evaluating the same curves at the same times into plain arrays.
/// Target: sampling 1,000 playing clips in at most 0.5 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class ClipBenchmark
{
    public const int Players = 1000;
    private World _world = null!;
    private AnimationClip _clip = null!;
    private Vector3[] _positions = null!, _scales = null!;
    private Quaternion[] _rotations = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        // Nine keys at 0, 0.25 and so on up to 2 seconds, which spans the clip's length of 2
        // exactly.
        var times = Enumerable.Range(0, 9).Select(i => i * 0.25f).ToArray();
        // The curves address their target by the name "Arm", which must match the child object
        // made below. BareCurves indexes them in this order: position, rotation, scale.
        _clip = new AnimationClip("swing", 30, 2, AnimationWrapMode.Loop,
        [
            new TransformCurve("Arm", TransformProperty.Position, times.Select(t => new TransformKeyframe(t, new Vector4(MathF.Sin(t), t, 0, 0)))),
            new TransformCurve("Arm", TransformProperty.Rotation, times.Select(t => { var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t); return new TransformKeyframe(t, new Vector4(q.X, q.Y, q.Z, q.W)); })),
            new TransformCurve("Arm", TransformProperty.Scale, times.Select(t => new TransformKeyframe(t, new Vector4(1 + t * 0.1f, 1, 1, 0)))),
        ]);
        _world = new World(new ManualClock(1.0 / 60));
        for (int i = 0; i < Players; i++)
        {
            var root = new SceneObject("Model" + i, world: _world);
            new SceneObject("Arm", world: _world).SetParent(root);
            var player = root.AddComponent<ClipPlayer>();
            player.AddClip(_clip);
            player.Play("swing");
            // Staggers the players by a millisecond each, from 0 to 0.999 s, so they do not all
            // sample the same point of the curves.
            player["swing"]!.Time = i * 0.001f;
        }
        _world.Step(10);
        _positions = new Vector3[Players]; _scales = new Vector3[Players]; _rotations = new Quaternion[Players];
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, Description = "bare curve evaluation")]
    public void BareCurves()
    {
        _time += 1f / 60;
        var curves = _clip.Curves;
        for (int i = 0; i < Players; i++)
        {
            // Same stagger as in Setup, wrapped to the clip's 2 seconds: at _time 1.5, player 600
            // gives 2.1 and samples at 0.1.
            float t = (_time + i * 0.001f) % 2;
            _positions[i] = curves[0].EvaluateVector3(t);
            _rotations[i] = curves[1].EvaluateRotation(t);
            _scales[i] = curves[2].EvaluateVector3(t);
        }
    }

    [Benchmark(Description = "World.Step (1,000 playing clips)")]
    public void Step() => _world.Step();
}
