/*
 * Exercises the tween system by starting tweens, stepping a world by hand and comparing positions,
 * colours and callbacks with values worked out from the frame count. Each test gets a fresh world
 * and the TweenSystem that belongs to it; starting a tween only registers it, and the world's
 * steps move it. With no ease set, progress is linear, so a tween of 0.5 s is half-way after 16
 * steps and ends on step 32. End values are often compared exactly, since a finished tween must
 * land on its target and not merely near it.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Platform;
using GameShell.Engine.Tweening;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.Tweening;

/// <summary>Tweens on a 1/64 s manual clock: 64 frames are one second, so half-way points are exact.</summary>
public sealed class TweenSystemTests : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body, which needs it for TweenSystem.For. xUnit builds a
    /// new instance for each test and disposes it afterwards, so no tween carries over.
    /// </summary>
    private readonly World _world = TestWorld.Create();
    private readonly TweenSystem _tweens;

    public TweenSystemTests() => _tweens = TweenSystem.For(_world);

    public void Dispose() => _world.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void AMoveRunsAlongItsEaseAndEndsExactlyOnTheTargetWithOneCompletion()
    {
        var box = new SceneObject("box");
        int completions = 0;
        _tweens.MoveTo(box, new Vector3(8, 0, 0), 1).SetEase(Ease.OutCubic).OnComplete(() => completions++);
        // OutCubic at half time is 1 - 0.5^3 = 0.875, and 0.875 of 8 is 7.
        _world.Step(32);
        Near(new Vector3(7, 0, 0), box.Transform.Position);
        _world.Step(32);
        Assert.Equal(new Vector3(8, 0, 0), box.Transform.Position);
        Assert.Equal(1, completions);
        // Ten idle frames would reveal a second completion or a tween that was never removed.
        _world.Step(10);
        Assert.Equal(1, completions);
        Assert.Equal(0, _tweens.Count);
    }

    [Fact]
    public void OneAxisLocalMoveLeavesTheOtherAxesToWhoeverSetsThem()
    {
        var parent = new SceneObject("board");
        parent.Transform.LocalPosition = new Vector3(0, 10, 0);
        var box = new SceneObject("box");
        box.SetParent(parent);
        box.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Only Y runs, from 2 to 0; the 99s belong to axes left out and must have no effect.
        _tweens.MoveTo(box, new Vector3(99, 0, 99), 0.5f, local: true, axes: Axes.Y);
        _world.Step(16);
        // Written half-way through the tween: if the tween wrote back all three axes, X would not
        // remain 5.
        box.Transform.LocalPosition = box.Transform.LocalPosition with { X = 5 };
        _world.Step(16);
        Assert.Equal(new Vector3(5, 0, 3), box.Transform.LocalPosition);
        // Local Y 0 under a parent at 10 is 10 in world space, which tells a local move from a
        // world one.
        Assert.Equal(10, box.Transform.Position.Y, 4);
    }

    [Fact]
    public void ADelayedTweenStartsFromWhereItsObjectIsWhenTheDelayEnds()
    {
        var box = new SceneObject("box");
        _tweens.MoveTo(box, new Vector3(0, 4, 0), 0.5f, axes: Axes.Y).SetDelay(0.5f);
        _world.Step(16);
        Assert.Equal(0, box.Transform.Position.Y);
        // Moved during the delay, so the run goes from 2 to 4 and is at 3 half-way; a start taken
        // at creation would give 2.
        box.Transform.Position = new Vector3(0, 2, 0);
        _world.Step(16 + 16);
        Assert.Equal(3, box.Transform.Position.Y, 4);
        _world.Step(16);
        Assert.Equal(4, box.Transform.Position.Y);
    }

    [Fact]
    public void RestartLoopsRunTheirCountAndPingPongComesBack()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        int doneA = 0, doneB = 0;
        _tweens.MoveTo(a, new Vector3(4, 0, 0), 0.5f).SetLoops(2).OnComplete(() => doneA++);
        _tweens.MoveTo(b, new Vector3(4, 0, 0), 0.5f).SetLoops(2, LoopType.PingPong).OnComplete(() => doneB++);
        // 16 frames into the second loop both are at 2, one rising and the other falling, so only
        // the next 8 frames tell the loop types apart: 3 against 1.
        _world.Step(32 + 16);
        Assert.Equal(2, a.Transform.Position.X, 4);
        Assert.Equal(2, b.Transform.Position.X, 4);
        _world.Step(8);
        Assert.Equal(3, a.Transform.Position.X, 4);
        Assert.Equal(1, b.Transform.Position.X, 4);
        Assert.Equal((0, 0), (doneA, doneB));
        _world.Step(8);
        Assert.Equal(4, a.Transform.Position.X);
        Assert.Equal(0, b.Transform.Position.X);
        Assert.Equal((1, 1), (doneA, doneB));
    }

    [Fact]
    public void StoppingLeavesThingsWhereTheyAreOrCompletesThemWhenAsked()
    {
        var halted = new SceneObject("halted");
        var finished = new SceneObject("finished");
        var other = new SceneObject("other");
        int calls = 0;
        // Adds 100 so that a callback wrongly run for the halted tween cannot pass for the one
        // expected.
        _tweens.MoveTo(halted, new Vector3(4, 0, 0), 1).OnComplete(() => calls += 100);
        _tweens.MoveTo(finished, new Vector3(4, 0, 0), 1).OnComplete(() => calls++);
        _tweens.ScaleTo(finished, new Vector3(2), 1).SetDelay(5);
        var untouched = _tweens.MoveTo(other, new Vector3(4, 0, 0), 1);
        _world.Step(16);
        Assert.Equal(1, _tweens.Stop(halted));
        // Two tweens are counted: the move and the scale still in its 5 s delay. Completing takes
        // the waiting one to its end value as well.
        Assert.Equal(2, _tweens.Stop(finished, complete: true));
        _world.Step(16);
        Assert.Equal(1, halted.Transform.Position.X, 4);
        Assert.Equal(new Vector3(4, 0, 0), finished.Transform.Position);
        Assert.Equal(new Vector3(2), finished.Transform.LocalScale);
        Assert.Equal(1, calls);
        Assert.True(untouched.IsActive);
        Assert.Equal(2, other.Transform.Position.X, 4);
    }

    [Fact]
    public void ACompletionCallbackMayStopEveryTweenOfItsObjectAndStartNewOnes()
    {
        var box = new SceneObject("box");
        int secondDone = 0;
        _tweens.MoveTo(box, new Vector3(1, 0, 0), 0.25f, axes: Axes.X).OnComplete(() =>
        {
            // Only the scale tween is left to stop: the move that is completing no longer counts
            // as active.
            Assert.Equal(1, _tweens.Stop(box));
            _tweens.MoveTo(box, new Vector3(0, 1, 0), 0.25f, axes: Axes.Y).OnComplete(() => secondDone++);
        });
        _tweens.ScaleTo(box, new Vector3(3), 1);
        _world.Step(16);
        Assert.Equal(new Vector3(1, 0, 0), box.Transform.Position);
        Assert.Equal(1, _tweens.Count);
        // The tween started in the callback takes its first step in the next frame.
        _world.Step(8);
        Assert.Equal(0.5f, box.Transform.Position.Y, 4);
        _world.Step(8);
        Assert.Equal(1, secondDone);
        Assert.True(box.Transform.LocalScale.X < 3);
    }

    [Fact]
    public void StoppingEveryTweenFromACompletionCallbackEndsTheRestOfThePassCleanly()
    {
        var objects = Enumerable.Range(0, 4).Select(i => new SceneObject("o" + i)).ToArray();
        int completions = 0;
        // 0.1 s is 6.4 frames, so this ends on step 7. Its callback then completes the other three
        // while the system is still going through its tweens, giving 1 + 3 completions; the one
        // already completing must not be called again.
        _tweens.MoveTo(objects[0], Vector3.One, 0.1f).OnComplete(() => { completions++; _tweens.StopAll(complete: true); });
        for (int i = 1; i < 4; i++) _tweens.MoveTo(objects[i], Vector3.One, 1).OnComplete(() => completions++);
        _world.Step(7);
        Assert.Equal(4, completions);
        Assert.All(objects, o => Assert.Equal(Vector3.One, o.Transform.Position));
        Assert.Equal(0, _tweens.Count);
        _tweens.MoveTo(objects[0], Vector3.Zero, 0.1f);
        _world.Step(7);
        Assert.Equal(Vector3.Zero, objects[0].Transform.Position);
    }

    [Fact]
    public void APausedObjectHoldsItsTweensDelaysIncludedUntilResumed()
    {
        var box = new SceneObject("box");
        _tweens.MoveTo(box, new Vector3(4, 0, 0), 0.5f).SetDelay(0.25f);
        _world.Step(8);
        _tweens.Pause(box);
        // Half of the 16-frame delay is used up. The 64 paused frames must count neither for the
        // delay nor for the move, so after Resume 8 frames finish the delay and 16 are half of the
        // move.
        _world.Step(64);
        Assert.Equal(0, box.Transform.Position.X);
        _tweens.Resume(box);
        _world.Step(8 + 16);
        Assert.Equal(2, box.Transform.Position.X, 4);
    }

    [Fact]
    public void RealTimeTweensIgnoreTheTimeScale()
    {
        var scaled = new SceneObject("scaled");
        var real = new SceneObject("real");
        _tweens.MoveTo(scaled, new Vector3(4, 0, 0), 0.5f);
        _tweens.MoveTo(real, new Vector3(4, 0, 0), 0.5f).SetRealTime();
        _world.Time.TimeScale = 0;
        _world.Step(16);
        Assert.Equal(0, scaled.Transform.Position.X);
        Assert.Equal(2, real.Transform.Position.X, 4);
    }

    [Fact]
    public void ATweenOnADestroyedObjectEndsSilently()
    {
        var box = new SceneObject("box");
        var child = new SceneObject("child");
        child.SetParent(box);
        int calls = 0;
        var handle = _tweens.MoveTo(child, Vector3.One, 0.5f).OnComplete(() => calls++);
        _world.Step(4);
        // Destroying the parent takes the child with it, so the tween loses its object without a
        // direct call on it.
        box.Destroy();
        _world.Step(64);
        Assert.Equal(0, calls);
        Assert.False(handle.IsActive);
        Assert.Equal(0, _tweens.Count);
        Assert.Throws<InvalidOperationException>(() => _tweens.MoveTo(box, Vector3.One, 1));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void ZeroOrNegativeDurationJumpsToTheEndOnTheFirstUpdate(float time)
    {
        var box = new SceneObject("box");
        int calls = 0;
        _tweens.MoveTo(box, new Vector3(3, 0, 0), time).OnComplete(() => calls++);
        // Even without a duration nothing moves in the starting call, so OnComplete can still be
        // attached before the end.
        Assert.Equal(0, box.Transform.Position.X);
        _world.Step();
        Assert.Equal(3, box.Transform.Position.X);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void NonFiniteTargetsAndTimesAreRefusedAndNothingStarts()
    {
        var box = new SceneObject("box");
        Assert.Throws<ArgumentException>(() => _tweens.MoveTo(box, new Vector3(float.NaN, 0, 0), 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _tweens.MoveTo(box, Vector3.One, float.NaN));
        Assert.Throws<ArgumentException>(() => _tweens.ShakePosition(box, new Vector3(0, float.PositiveInfinity, 0), 1));
        // MoveTo has already registered its tween when SetDelay throws, and that is the one
        // counted below; the three refused starts add none.
        Assert.Throws<ArgumentOutOfRangeException>(() => _tweens.MoveTo(box, Vector3.One, 1).SetDelay(float.NaN));
        Assert.Equal(1, _tweens.Count);
    }

    [Fact]
    public void AColourTweenDrivesOnlyTheChannelsItIsGiven()
    {
        var box = new SceneObject("box");
        var material = new Material("box", "Lit");
        material.SetColor("_Color", new Vector4(0.2f, 0.4f, 0.6f, 1));
        var label = new SceneObject("label", ui: true).AddComponent<TextLabel>();
        label.Color = new Color(0, 0, 0, 1);
        // R runs from 0.2 to 1, so it is 0.6 at half; the target's alpha of 0 is not among the
        // chosen channels.
        _tweens.ColorTo(box, material, "_Color", new Color(1, 0, 0, 0), 0.5f, Axes.R);
        _tweens.ColorTo(label, new Color(1, 1, 1, 0), 0.5f, Axes.RGB);
        _world.Step(16);
        var half = material.GetColor("_Color");
        Assert.Equal(0.6f, half.X, 4);
        Assert.Equal((0.4f, 0.6f, 1f), (half.Y, half.Z, half.W));
        _world.Step(16);
        Assert.Equal(new Vector4(1, 0.4f, 0.6f, 1), material.GetColor("_Color"));
        Assert.Equal(new Color(1, 1, 1, 1), label.Color);
    }

    [Fact]
    public void UiElementsSlideAndFade()
    {
        var panel = new SceneObject("panel", ui: true);
        var image = panel.AddComponent<Image>();
        panel.UiRect!.AnchoredPosition = new Vector2(-400, 10);
        _tweens.AnchoredPositionTo(panel, new Vector2(0, 0), 0.5f, Axes.X);
        _tweens.AlphaTo(panel, 0, 0.5f);
        _world.Step(16);
        Assert.Equal(new Vector2(-200, 10), panel.UiRect.AnchoredPosition);
        Assert.Equal(0.5f, image.Color.A, 4);
        _world.Step(16);
        Assert.Equal(new Vector2(0, 10), panel.UiRect.AnchoredPosition);
        Assert.Equal(0, image.Color.A);
        Assert.Throws<ArgumentException>(() => _tweens.AnchoredPositionTo(new SceneObject("plain"), Vector2.Zero, 1));
    }

    [Fact]
    public void ShakesStayWithinTheirAmountOnTheirAxesAndComeToRestWhereTheyStarted()
    {
        var board = new SceneObject("board");
        board.Transform.Position = new Vector3(1, 2, 3);
        _tweens.Random = new Random(7);
        _tweens.ShakePosition(board, new Vector3(0, -0.2f, 0), 0.5f);
        _tweens.PunchRotation(board, new Vector3(0, 0, 30), 0.5f);
        bool moved = false;
        // 0.5 s is 32 frames, so the loop covers all but the last; frame 32 must bring the
        // starting position back exactly.
        for (int i = 0; i < 31; i++)
        {
            _world.Step();
            var p = board.Transform.Position;
            Assert.Equal((1f, 3f), (p.X, p.Z));
            // The amount is given as -0.2, but the swing is allowed both ways around 2.
            Assert.InRange(p.Y, 1.8f, 2.2f);
            moved |= p.Y != 2;
        }
        Assert.True(moved);
        _world.Step();
        Assert.Equal(new Vector3(1, 2, 3), board.Transform.Position);
        // A dot product above 0.99999 means within about half a degree of no rotation.
        Assert.True(Quaternion.Dot(Quaternion.Identity, board.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void AValueTweenHandsEachStepToItsCallbackAndRotationsTurnTheShortWay()
    {
        var box = new SceneObject("box");
        var seen = new List<float>();
        _tweens.Value(null, 10, 20, 0.25f, seen.Add);
        _tweens.RotateTo(box, MathX.FromEulerDegrees(0, 90, 0), 0.25f);
        _world.Step(8);
        Assert.Equal(15, seen[^1], 4);
        Assert.Equal(45, MathX.ToEulerDegrees(box.Transform.Rotation).Y, 2);
        _world.Step(8);
        Assert.Equal(20, seen[^1]);
        // One call per frame for 0.25 s, and none at the start.
        Assert.Equal(16, seen.Count);
    }

    [Fact]
    public void AStaleHandleDoesNothingOnceItsTweenEndedAndItsSlotWasReused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var first = _tweens.MoveTo(a, Vector3.One, 0);
        _world.Step();
        var second = _tweens.MoveTo(b, new Vector3(4, 0, 0), 0.5f);
        // Both calls go through the ended tween's handle. Had they reached the second tween, it
        // would be inactive or held by a 10 s delay instead of being half-way at 2.
        first.Stop();
        first.SetDelay(10);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        _world.Step(16);
        Assert.Equal(2, b.Transform.Position.X, 4);
    }

    [Fact]
    public void AWarmedUpSystemAllocatesNothingToStartRunAndEndTweens()
    {
        var objects = Enumerable.Range(0, 200).Select(i => new SceneObject("o" + i)).ToArray();
        // Made once outside Round, so the measured part creates no delegate of its own.
        Action done = () => { };
        void Round()
        {
            foreach (var o in objects)
                _tweens.MoveTo(o, new Vector3(1, 2, 3), 0.1f, axes: Axes.Y).SetEase(Ease.OutBounce).SetDelay(0.02f).OnComplete(done);
            // Delay and move take 0.12 s, about 8 frames, so 10 steps end them all and free their
            // places for the next round.
            _world.Step(10);
        }
        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ArgumentTablesMoveShakeAndColourWithTheirKeys()
    {
        using var log = Log.Capture();
        var box = new SceneObject("box");
        var material = new Material("m", "Lit");
        var renderer = box.AddComponent<GameShell.Engine.Scene3D.MeshRenderer>();
        renderer.SharedMaterial = material;
        int done = 0;
        // Numbers may come as int, float or double. The delay of 16 frames and the move of 32 make
        // 48 in all.
        _tweens.MoveTo(box, new Dictionary<string, object?>
        {
            ["y"] = 4.0, ["time"] = 0.5, ["delay"] = 0.25f, ["easetype"] = "easeOutCubic", ["islocal"] = true, ["oncomplete"] = (Action)(() => done++),
        });
        _tweens.ColorTo(box, new Dictionary<string, object?> { ["r"] = 1, ["time"] = 0.5f, ["easetype"] = "wobbly" });
        _world.Step(16);
        Assert.Equal(0.5f, renderer.OwnMaterial!.GetColor("_Color").X, 4);
        // The tween colours the renderer's own material; the shared one, which other renderers may
        // use, stays as it was.
        Assert.Equal(0, material.GetColor("_Color").X);
        Assert.True(log.Contains(LogLevel.Warning, "unknown ease type \"wobbly\""));
        _world.Step(16);
        // 32 steps in: 16 of delay, then half of the move, where OutCubic gives 0.875 of 4.
        Assert.Equal(3.5f, box.Transform.LocalPosition.Y, 4);
        _world.Step(16);
        Assert.Equal(1, done);
        // A misspelt key is refused, not ignored; so are a table with no target, text in place of
        // a number and an object with nothing to colour.
        Assert.Throws<ArgumentException>(() => _tweens.MoveTo(box, new Dictionary<string, object?> { ["position"] = Vector3.One, ["tiem"] = 1 }));
        Assert.Throws<ArgumentException>(() => _tweens.MoveTo(box, new Dictionary<string, object?> { ["time"] = 1 }));
        Assert.Throws<ArgumentException>(() => _tweens.MoveTo(box, new Dictionary<string, object?> { ["x"] = "far" }));
        Assert.Throws<ArgumentException>(() => _tweens.ColorTo(new SceneObject("bare"), new Dictionary<string, object?> { ["r"] = 1 }));
    }

    /// <summary>
    /// Case does not matter, and the "ease" prefix may be left out.
    /// </summary>
    [Theory]
    [InlineData("easeOutCubic", Ease.OutCubic)]
    [InlineData("EASEINOUTBACK", Ease.InOutBack)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("spring", Ease.Spring)]
    [InlineData("punch", Ease.Punch)]
    [InlineData("OutBounce", Ease.OutBounce)]
    public void EaseNamesReadAsTheScriptsWriteThem(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
    }

    /// <summary>
    /// Enum.TryParse alone accepts numbers and comma-separated names, so "3" and "easeIn,Quad"
    /// guard against handing it the text unchecked.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ease")]
    [InlineData("easeSideways")]
    [InlineData("3")]
    [InlineData("easeIn,Quad")]
    public void OtherNamesAreNotEases(string name) => Assert.False(Easing.TryParse(name, out _));
}
