/*
 * Times engine particles, simulated and drawn, against a plain loop that emits the same number of
 * camera-facing quads from fixed positions. Run fills ten emitters, steps the world until they are
 * full, and copies the camera matrices for the bare side. SideBySide alternates the two frame
 * functions, and a last pass times the world step alone to show how much of the engine's frame is
 * not drawing.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Particles;
using GameShell.Engine.Raylib;
using GameShell.Engine.Scene3D;
using Raylib_cs;
using Camera = GameShell.Engine.Scene3D.Camera;

namespace GameShell.Raylib.Bench;

/// <summary>
/// 10,000 live particles simulated by the engine and drawn as billboards through the backend (a world frame plus the
/// draw), against a bare raylib loop drawing 10,000 billboards of fixed positions with the same immediate-mode calls.
/// Target: the engine frame within 2 ms.
/// </summary>
internal static class ParticleDrawBench
{
    private const int Particles = 10_000;

    public static int Run(RaylibWindow window, int frames, int rounds)
    {
        using var world = new World(new ManualClock(1.0 / 60));
        world.ErrorReporter = (ex, where) => throw new InvalidOperationException(where, ex);
        var renderer = SceneRenderer.Install(world);
        SceneIndex.For(world).ScreenSize = new Vector2(window.Width, window.Height);
        var cameraObject = new SceneObject("Camera", world: world);
        cameraObject.Transform.Position = new Vector3(0, 2, -25);
        var camera = cameraObject.AddComponent<Camera>();
        for (int i = 0; i < 10; i++)
        {
            var e = new SceneObject("Effect" + i, world: world).AddComponent<ParticleEmitter>();
            e.Transform.Position = new Vector3(i * 2 - 9, 0, 0);
            // A rate of 1000 per second with a lifetime of 1 second levels off at 1000 live
            // particles, which is also the cap; ten emitters give the 10,000 that the bare loop
            // draws.
            e.EmissionRate = 1000; e.StartLifetime = 1; e.MaxParticles = 1000; e.StartSize = 0.15f; e.GravityModifier = 0.3f;
            e.SimulationSpace = ParticleSimulationSpace.World; e.ColorOverLifetime = true;
        }
        // At 1/60 second a step, 90 steps cover 1.5 seconds, longer than one lifetime, so timing
        // starts with the emitters filled.
        world.Step(90);
        int live = SceneIndex.For(world).Emitters.Sum(e => e.ParticleCount);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var random = new Random(5);
        var positions = Enumerable.Range(0, Particles).Select(_ => new Vector3((float)random.NextDouble() * 20 - 10, (float)random.NextDouble() * 8, (float)random.NextDouble() * 4)).ToArray();

        void Engine()
        {
            world.Step();
            window.Draw(renderer.Picture);
        }

        unsafe void Bare()
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            BareView.Begin(projection, view);
            // Quads are still tested against depth but don't write it, so they can't hide one
            // another whatever their order.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            // The view matrix's first column is the camera's right axis in world space and its
            // second column the up axis. The factor 0.075 is half the emitters' start size of
            // 0.15, as each corner lies half a side from the centre.
            var right = new Vector3(view.M11, view.M21, view.M31) * 0.075f;
            var up = new Vector3(view.M12, view.M22, view.M32) * 0.075f;
            // The default texture is plain white, so the vertex colour shows unchanged.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                Rlgl.Color4ub(255, 220, 120, 255);
                Vertex(p - right + up, 0, 0); Vertex(p - right - up, 0, 1); Vertex(p + right - up, 1, 1); Vertex(p + right + up, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Batched quads are drawn with the state in force at the flush, so this must come
            // before culling, depth writes and the matrices are restored.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            BareView.End();
            RL.EndDrawing();
        }

        var (engine, baseline, allocated) = SideBySide.Run(Engine, Bare, frames, rounds);
        // A separate single pass without drawing, not a median, so it only roughly splits the
        // engine figure above.
        double simulateAndBuild = SideBySide.Measure(world.Step, frames);
        Console.WriteLine($"frame: {live} live particles in 10 emitters, {window.Width}x{window.Height}, {rounds} rounds of {frames} frames, median");
        Console.WriteLine($"engine (simulate + picture + draw): {engine:F3} ms/frame (target <= 2)");
        Console.WriteLine($"bare raylib billboards:             {baseline:F3} ms/frame");
        Console.WriteLine($"ratio engine/bare:                  {engine / baseline:F2}");
        Console.WriteLine($"of which simulating and building the picture: {simulateAndBuild:F3} ms/frame; managed allocation per engine frame: {allocated} bytes");
        return 0;
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // The coordinate has to be set first: Vertex3f stores the vertex with whatever texture
        // coordinate is current.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
