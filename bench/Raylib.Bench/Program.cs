using GameShell.Engine.Raylib;
using GameShell.Engine.Rendering;

namespace GameShell.Raylib.Bench;

/// <summary>
/// The backend drawing a frame picture against a bare raylib loop drawing the same quads and text, in one window,
/// alternating rounds, frames unthrottled. Run under a display: xvfb-run -a dotnet run -c Release --project bench/Raylib.Bench
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["audio", ..]) return AudioHarness.Run();
        // "meshes [frames] [rounds]": 1,000 lit mesh renderers through the engine against a bare raylib loop.
        if (args.Length > 0 && args[0] == "meshes")
        {
            using var meshWindow = RaylibWindow.Open(new RaylibWindowOptions { Title = "mesh bench", VSync = false, TargetFps = 0, Resizable = false, EnableAudio = false, Width = 1280, Height = 720 });
            return MeshBench.Run(meshWindow, args.Length > 1 ? int.Parse(args[1]) : 200, args.Length > 2 ? int.Parse(args[2]) : 7);
        }
        // "particles [frames] [rounds]": 10,000 particles simulated and drawn through the engine against bare billboards.
        if (args.Length > 0 && args[0] == "particles")
        {
            using var particleWindow = RaylibWindow.Open(new RaylibWindowOptions { Title = "particle bench", VSync = false, TargetFps = 0, Resizable = false, EnableAudio = false, Width = 1280, Height = 720 });
            return ParticleDrawBench.Run(particleWindow, args.Length > 1 ? int.Parse(args[1]) : 200, args.Length > 2 ? int.Parse(args[2]) : 7);
        }
        int frames = args.Length > 0 ? int.Parse(args[0]) : 300;
        int rounds = args.Length > 1 ? int.Parse(args[1]) : 7;
        using var window = RaylibWindow.Open(new RaylibWindowOptions
        {
            Title = "raylib bench", VSync = false, TargetFps = 0, Resizable = false, EnableAudio = false,
            Width = args.Length > 2 ? int.Parse(args[2]) : 1280, Height = args.Length > 3 ? int.Parse(args[3]) : 720,
        });
        var scene = new BenchScene(window.Width, window.Height);
        var picture = new FramePicture();
        var fonts = SystemFonts.Find(new BackendLog(null));
        var font = fonts.LastOrDefault() ?? throw new InvalidOperationException("bench: fontconfig found no font");
        using var bare = new BareLoop(scene, font);

        void Backend()
        {
            scene.Fill(picture);
            window.Draw(picture);
        }

        var (backend, baseline, allocated) = SideBySide.Run(Backend, bare.Frame, frames, rounds);
        double build = SideBySide.Measure(() => scene.Fill(picture), frames);
        Console.WriteLine($"frame: {BenchScene.QuadCount} quads + {BenchScene.TextCount} text runs, {window.Width}x{window.Height}, {rounds} rounds of {frames} frames, median");
        Console.WriteLine($"backend (frame picture): {backend:F3} ms/frame");
        Console.WriteLine($"bare raylib loop:        {baseline:F3} ms/frame");
        Console.WriteLine($"ratio backend/bare:      {backend / baseline:F2} (target <= 1.30)");
        Console.WriteLine($"of which building the picture: {build:F3} ms/frame; managed allocation per backend frame: {allocated} bytes");
        return 0;
    }
}
