using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Audio;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Scene3D;
using GameShell.Engine.Templates;
using GameShell.Engine.UI;

namespace GameShell.Desktop;

/// <summary>Wires a world to a backend and loads the launch scene.</summary>
internal static class DesktopScene
{
    /// <summary>
    /// The UI on the world (input, layout over the window, pointer routing, drawing into the frame picture), the
    /// picture drawn by the backend each frame, and the sound device advanced.
    /// </summary>
    public static UiSystem Install(World world, IDesktopBackend backend)
    {
        var renderer = backend.Renderer;
        var ui = UiSystem.Install(world, backend.Input, renderer.TextMeasurer);
        SceneRenderer.Install(world);
        // Before the UI's input phase, so a resized window lays the canvases out in the same frame.
        world.Time.TargetFrameRate = backend.TargetFrameRate;
        ui.Dpi = backend.Dpi;
        world.AddPhaseHandler(FramePhase.MainThreadWork, () =>
        {
            ui.ScreenSize = new Vector2(renderer.Width, renderer.Height);
            // Scripts and components may change the pace at any time; the backend follows from the next frame.
            if (backend.TargetFrameRate != world.Time.TargetFrameRate) backend.TargetFrameRate = world.Time.TargetFrameRate;
        });
        world.AddPhaseHandler(FramePhase.Present, () => renderer.Draw(ui.Picture));
        AudioSystem.Install(world, backend.Audio);
        return ui;
    }

    /// <summary>Registers the component types the launch scene and the game's templates may name.</summary>
    public static ComponentRegistry RegisterComponents(ComponentRegistry registry) =>
        ShellComponents.Register(SceneComponents.RegisterAll(AudioComponents.Register(UiComponents.RegisterAll(registry))));

    /// <summary>Opens the memory-sequence game on its own, without the boot or the scripts; its sounds are synthesised here.</summary>
    public static BoardControl LoadMemoryGame(World world)
    {
        Log.Info("GameShell.Desktop: opening the memory game");
        var clips = ContentGen.ContentGenerator.MemoryGameSounds()
            .ToDictionary(f => "Sound/" + f.RelativePath, f => AudioClip.FromWav(Path.GetFileNameWithoutExtension(f.RelativePath), f.Bytes));
        return MemoryGameScene.Build(world, MemoryGameScene.Sounds.From(path => clips.GetValueOrDefault(path)));
    }

    /// <summary>Replaces the loaded scenes with the launch scene template at <paramref name="path"/>.</summary>
    /// <exception cref="TemplateException">The file is not a valid scene template.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Scene LoadLaunchScene(World world, string path)
    {
        Log.Info($"GameShell.Desktop: loading the launch scene {path}");
        var doc = TemplateDocument.Parse(File.ReadAllText(path), Path.GetFileName(path));
        GameLaunch.Scripts ??= new LuaBootScripts();
        return TemplateInstantiator.LoadScene(doc, registry: RegisterComponents(ComponentRegistry.Default), world: world);
    }
}
