using System.Numerics;
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Rendering;
using GameShell.Engine.Scene3D;

namespace GameShell.Tests.effects;

/// <summary>A world on a manual clock whose hook errors fail the test, with builders for characters, clips and effects.</summary>
internal sealed class EffectsWorld : IDisposable
{
    public EffectsWorld(double frameSeconds = 0.25)
    {
        Clock = new ManualClock(frameSeconds);
        World = new World(Clock);
        World.ErrorReporter = (ex, where) => throw new InvalidOperationException($"unexpected error in {where}", ex);
        BuiltInShaders.RegisterRimLight(ShellConfig.RimLightShader);
    }

    public World World { get; }
    public ManualClock Clock { get; }

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>A character "Hero" with a skinned body "Body" below it whose shared material has a rim colour, offset and diffuse texture.</summary>
    public (SceneObject Hero, SkinnedMeshRenderer Body, Material Shared) Character()
    {
        var hero = new SceneObject("Hero", world: World);
        var body = new SceneObject("Body", world: World);
        body.SetParent(hero);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.Mesh = new Mesh("body", new MeshData([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2]));
        var shared = new Material("hero", ShellConfig.RimLightShader);
        shared.SetColor("_RimColor", new Vector4(0.2f, 0.3f, 0.4f, 1));
        shared.SetFloat("_RimOffset", 0.5f);
        shared.SetTexture("_Diffuse", new Texture("skin", 1, 1, [255, 255, 255, 255]));
        renderer.SharedMaterial = shared;
        return (hero, renderer, shared);
    }

    /// <summary>A clip player on a new object with the given clips, not playing.</summary>
    public ClipPlayer Player(params AnimationClip[] clips)
    {
        var o = new SceneObject("Animated", world: World);
        var player = o.AddComponent<ClipPlayer>();
        foreach (var c in clips) player.AddClip(c);
        return player;
    }

    public static AnimationClip Clip(string name, float length = 1, float frameRate = 30, AnimationWrapMode wrap = AnimationWrapMode.Once) =>
        new(name, frameRate, length, wrap, [new TransformCurve("", TransformProperty.Position,
            [new TransformKeyframe(0, Vector4.Zero), new TransformKeyframe(length, Vector4.One)])]);

    /// <summary>An <see cref="AnimationMgr"/> that has had its first frame.</summary>
    public AnimationMgr Manager()
    {
        var mgr = new SceneObject("AnimationMgr", world: World).AddComponent<AnimationMgr>();
        Step();
        return mgr;
    }

    public void Dispose() => World.Dispose();
}
