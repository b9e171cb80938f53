using GameShell.Engine.Core;
using GameShell.Engine.Input;
using GameShell.Engine.Platform;
using GameShell.Engine.Rendering;
using GameShell.Engine.Templates;

namespace GameShell.Desktop;

/// <summary>Wires a world to a backend and loads the launch scene.</summary>
internal static class DesktopScene
{
    /// <summary>Input each frame, the UI drawn into the frame picture, the picture drawn, sound advanced.</summary>
    public static void Install(World world, IDesktopBackend backend)
    {
        var input = new InputState();
        var picture = new FramePicture();
        world.AddPhaseHandler(FramePhase.Input, () => backend.Input.Poll(input));
        world.AddPhaseHandler(FramePhase.BuildPicture, picture.Clear);
        world.AddPhaseHandler(FramePhase.Present, () => backend.Renderer.Draw(picture));
        world.AddPhaseHandler(FramePhase.EndOfFrame, () => backend.Audio.Update(world.Time.RealTimeSinceStartup));
    }

    /// <summary>Registers the component types the launch scene and the game's templates may name.</summary>
    public static ComponentRegistry RegisterComponents(ComponentRegistry registry) => ShellComponents.Register(registry);

    /// <summary>Replaces the loaded scenes with the launch scene template at <paramref name="path"/>.</summary>
    /// <exception cref="TemplateException">The file is not a valid scene template.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Scene LoadLaunchScene(World world, string path)
    {
        Log.Info($"GameShell.Desktop: loading the launch scene {path}");
        var doc = TemplateDocument.Parse(File.ReadAllText(path), Path.GetFileName(path));
        return TemplateInstantiator.LoadScene(doc, registry: RegisterComponents(ComponentRegistry.Default), world: world);
    }
}
