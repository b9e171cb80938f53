/*
 * Tests how ClipPlayer moves a child object through a clip, and what it reports while playing,
 * after stopping and for unknown names. Most tests build a small model through Model, start the
 * one-second Slide clip by name and step the world in quarter seconds. As x runs evenly from 0 to
 * 10, the arm's position tells which clip time was applied.
 */
using System.Numerics;
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Animation;

public sealed class ClipPlayerTests
{
    /// <summary>A one-second clip at 30 fps moving the child "Arm" from x 0 to x 10.</summary>
    private static AnimationClip Slide(string name = "slide", AnimationWrapMode wrap = AnimationWrapMode.Default) =>
        new(name, 30, 1, wrap, [new TransformCurve("Arm", TransformProperty.Position,
            [new TransformKeyframe(0, new Vector4(0, 0, 0, 0)), new TransformKeyframe(1, new Vector4(10, 0, 0, 0))])]);

    /// <summary>
    /// The child's name has to match the curve path "Arm" for the clip to move it. The caller owns
    /// the returned world and disposes it.
    /// </summary>
    private static (World World, ClipPlayer Player, Transform Arm) Model(params AnimationClip[] clips)
    {
        // 0.25 s frames keep the sums exact.
        var world = TestWorld.Create(0.25);
        var root = new SceneObject("Model", world: world);
        var arm = new SceneObject("Arm", world: world);
        arm.SetParent(root);
        var player = root.AddComponent<ClipPlayer>();
        // Switched off so that playback starts only when a test calls Play.
        player.PlayOnEnable = false;
        foreach (var c in clips) player.AddClip(c);
        return (world, player, arm.Transform);
    }

    /// <summary>
    /// At 1.25 s, Loop has wrapped to 0.25 and shows x 2.5, while PingPong is on its way back at
    /// 0.75 and shows 7.5. At 2.25 s PingPong is going forward again at 0.25. Normalized time keeps
    /// counting past 1 in these modes. Once leaves the arm on its last pose, x 10, but stops and
    /// rewinds to 0, whereas ClampForever holds the same pose and still counts as playing.
    /// </summary>
    [Theory]
    // wrap mode, seconds stepped, x shown, still playing, normalized time
    [InlineData(AnimationWrapMode.Once, 0.5, 5, true, 0.5)]
    [InlineData(AnimationWrapMode.Once, 1.25, 10, false, 0)]
    [InlineData(AnimationWrapMode.Loop, 1.25, 2.5, true, 1.25)]
    [InlineData(AnimationWrapMode.PingPong, 1.25, 7.5, true, 1.25)]
    [InlineData(AnimationWrapMode.PingPong, 2.25, 2.5, true, 2.25)]
    [InlineData(AnimationWrapMode.ClampForever, 3, 10, true, 3)]
    public void EachWrapModeShowsItsPoseAndPlayingState(AnimationWrapMode wrap, double seconds, float x, bool playing, float normalized)
    {
        var (world, player, arm) = Model(Slide(wrap: wrap));
        using var _ = world;
        Assert.True(player.Play("slide"));
        // The seconds are multiples of the frame length, so the cast loses nothing: 1.25 / 0.25 is
        // 5 steps.
        world.Step((int)(seconds / 0.25));
        Assert.Equal(x, arm.LocalPosition.X, 3);
        Assert.Equal(playing, player.IsPlaying);
        Assert.Equal(normalized, player["slide"]!.NormalizedTime, 3);
    }

    [Fact]
    public void PlayingAClipStopsTheOtherAndStopRewindsAll()
    {
        var (world, player, _) = Model(Slide("a", AnimationWrapMode.Loop), Slide("b", AnimationWrapMode.Loop));
        using var __ = world;
        player.Play("a");
        world.Step(2);
        player.Play("b");
        Assert.False(player.IsPlayingClip("a"));
        Assert.True(player.IsPlayingClip("b"));
        // Clip "a" has already run for half a second, so this shows that "b" starts from its own
        // beginning.
        Assert.Equal(0, player["b"]!.Time);
        world.Step(1);
        player.Stop();
        Assert.False(player.IsPlaying);
        // Covers "a" as well, which was stopped by the switch to "b" and not by Stop itself.
        Assert.All(player.States, s => Assert.Equal(0, s.Time));
    }

    [Fact]
    public void SpeedScalesTheAdvanceAndTheStateReportsTheClip()
    {
        var (world, player, arm) = Model(Slide());
        using var _ = world;
        player.Play("slide");
        var state = player["slide"]!;
        // Speed is changed on a state that is already playing: one 0.25 s frame at speed 2
        // advances 0.5 s, which puts the arm at x 5.
        state.Speed = 2;
        world.Step(1);
        Assert.Equal(5, arm.LocalPosition.X, 3);
        Assert.Equal((1f, 30f), (state.Length, state.FrameRate));
    }

    [Fact]
    public void AnUnknownClipPlaysNothingAndWarnsOncePerName()
    {
        using var log = Log.Capture();
        var (world, player, _) = Model(Slide());
        using var _ = world;
        Assert.False(player.Play("wave"));
        // The second call fails in the same way but must not add a second log line.
        Assert.False(player.Play("wave"));
        Assert.False(player.IsPlaying);
        Assert.Single(log.Lines, l => l.Contains("no clip named \"wave\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDefaultClipPlaysOnEnable()
    {
        using var world = TestWorld.Create(0.25);
        var o = new SceneObject("Model", world: world);
        // The object is inactive while the player is added and given its clip, so activation below
        // is the moment of enabling. PlayOnEnable keeps its default here, and no call to Play is
        // made.
        o.SetActive(false);
        var player = o.AddComponent<ClipPlayer>();
        player.Clip = Slide(wrap: AnimationWrapMode.Loop);
        o.SetActive(true);
        Assert.True(player.IsPlayingClip("slide"));
    }
}
