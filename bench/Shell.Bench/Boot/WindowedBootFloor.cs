using System.Diagnostics;
using AssetBundles;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Templates;

namespace GameShell.Shell.Bench.Boot;

/// <summary>
/// The frames the boot's step table needs: a headless start on the same site whose frames cost nothing and begin every
/// 1/60 s, so every file, request and loader has a whole frame to finish in, as it has at 60 fps.
/// </summary>
internal static class WindowedBootFloor
{
    public const double FrameSeconds = 1.0 / 60;

    public static long Frames(BootBenchSite site, string launchScene)
    {
        ShellConfig.Reset();
        ShellConfig.ContentBaseUrl = site.Server.BaseUrl;
        ShellConfig.GateUrl = site.Server.GateUrl;
        GameLaunch.appResVersion = 1;
        AssetBundleManager.ManifestBundleName = null;
        site.ResetInstall();
        using var paths = AppPaths.UseScoped(new AppPaths(site.Persistent, site.Streaming));
        using var settings = Settings.UseScoped(new Settings(Path.Combine(site.Persistent, Settings.FileName)));
        using var log = Log.Capture();
        var probe = new WindowedBootProbe(null);
        GameLaunch.Scripts = probe;
        using var world = new World(new ManualClock(FrameSeconds));
        TemplateInstantiator.LoadScene(TemplateDocument.Parse(File.ReadAllText(launchScene), "launch"),
            registry: GameShell.Desktop.DesktopScene.RegisterComponents(ComponentRegistry.Default), world: world);
        var pace = Stopwatch.StartNew();
        for (long frame = 1; !probe.Entered; frame++)
        {
            if (log.Count(LogLevel.Error) > 0) throw new InvalidOperationException("the headless start stopped: " + log.Lines[^1]);
            if (frame > 60 * 60) throw new TimeoutException("the headless start did not reach the script entry within a minute of frames");
            world.Step();
            var next = TimeSpan.FromSeconds(frame * FrameSeconds) - pace.Elapsed;
            if (next > TimeSpan.Zero) Thread.Sleep(next);
        }
        world.DestroyAll();
        world.Step();
        GameLaunch.Scripts = null;
        ShellConfig.Reset();
        return probe.Frames;
    }
}
