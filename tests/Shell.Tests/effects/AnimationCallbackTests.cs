/*
 * Checks how AnimationMgr reports a clip's progress: a registered callback gets false and a frame
 * number on each world step, then true once when the player has stopped. Every test builds an
 * EffectsWorld, and those that expect reports call Manager first, because registering needs a
 * manager that has had its first frame. A record waits until the next step, is watched while its
 * player plays, and goes to a pool when finished, from which GetObj takes it. The default step is
 * 0.25 s, so a one-second clip lasts four steps.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Platform;

namespace GameShell.Tests.effects;

public sealed class AnimationCallbackTests
{
    [Fact]
    public void AOneSecondClipAtThirtyFramesReportsFramesZeroToTwentyNineThenItsEnd()
    {
        // 1/32 s is exact in binary, so 32 steps make exactly one second without rounding error.
        using var w = new EffectsWorld(frameSeconds: 1.0 / 32);
        w.Manager();
        var ani = w.Player(EffectsWorld.Clip("attack"));
        var calls = new List<(bool, int)>();
        ani.Play("attack");
        AnimationMgr.PlayAniCallBack(ani, "attack", (f, frame) => calls.Add((f, frame)), false);
        // Eight steps more than the clip needs, which shows that no call follows the final one.
        w.Step(40);

        // 31 playing calls and one final call. Call i comes after i + 1 steps, so its frame is (i
        // + 1) / 32 * 30 rounded down: 0.94 gives 0 for the first, 15 for i = 15, and 29.06 gives
        // 29 for i = 30.
        Assert.Equal(32, calls.Count);
        var playing = calls[..31];
        Assert.All(playing, c => Assert.False(c.Item1));
        Assert.Equal(0, playing[0].Item2);
        Assert.Equal(15, playing[15].Item2);   // half time
        Assert.Equal(29, playing[^1].Item2);
        Assert.True(calls[^1].Item1);
    }

    [Fact]
    public void ARecordFinishesOnlyWhenItsPlayerPlaysNoClipAtAll()
    {
        using var w = new EffectsWorld();
        w.Manager();
        var ani = w.Player(EffectsWorld.Clip("jump"), EffectsWorld.Clip("walk", wrap: AnimationWrapMode.Loop));
        var calls = new List<(bool, int)>();
        ani.Play("jump");
        AnimationMgr.PlayAniCallBack(ani, "jump", (f, frame) => calls.Add((f, frame)), false);
        w.Step();
        // Switching clips does not finish the jump record. The player is still playing something,
        // so the record gets one call per step, 1 + 10 = 11, long after the one-second jump would
        // have ended.
        ani.Play("walk");
        w.Step(10);
        Assert.Equal(11, calls.Count);
        Assert.DoesNotContain(calls, c => c.Item1);
        ani.Stop();
        w.Step(3);
        // Three steps after the stop add a single call, the final one, because the record is no
        // longer watched afterwards.
        Assert.Equal(12, calls.Count);
        Assert.True(calls[^1].Item1);
    }

    [Fact]
    public void ClearAllFinishesOnlyClearableRecordsWithoutTheirLastCall()
    {
        using var w = new EffectsWorld();
        var mgr = w.Manager();
        // Ten-second clips cannot end by themselves within these few steps, so only the clearing
        // can finish a record.
        var a = w.Player(EffectsWorld.Clip("a", length: 10));
        var b = w.Player(EffectsWorld.Clip("b", length: 10));
        var c = w.Player(EffectsWorld.Clip("c", length: 10));
        var log = new List<string>();
        a.Play("a"); b.Play("b");
        AnimationMgr.PlayAniCallBack(a, "a", (f, _) => log.Add($"a {f}"), true);
        AnimationMgr.PlayAniCallBack(b, "b", (f, _) => log.Add($"b {f}"), false);
        w.Step();
        c.Play("c");
        // Registered after the step, so this record is still waiting while a and b are already
        // being watched.
        AnimationMgr.PlayAniCallBack(c, "c", (f, _) => log.Add($"c {f}"), true);
        log.Clear();

        // Setting this only requests the clearing. The next step carries it out and resets
        // isClearAll, and not even b is reported in that step.
        mgr.ClearAllAni = true;
        w.Step();
        Assert.Empty(log);
        Assert.False(mgr.isClearAll);
        w.Step(2);
        // The record of b was registered as not clearable, so it carries on with one call in each
        // of the two steps.
        Assert.Equal(["b False", "b False"], log);
        // The cleared watched record is pooled; the cleared waiting one is dropped.
        Assert.NotNull(mgr.GetObj());
        Assert.Null(mgr.GetObj());
    }

    [Fact]
    public void FinishedRecordsArePooledAndHandedOutFirstInFirstOut()
    {
        using var w = new EffectsWorld();
        var mgr = w.Manager();
        // Lengths of 0.25, 0.5 and 0.75 s make the records finish on different steps, in the order
        // of the players, which fixes the order in the pool.
        var players = Enumerable.Range(0, 3).Select(i => w.Player(EffectsWorld.Clip("hit", length: 0.25f * (i + 1)))).ToArray();
        foreach (var p in players)
        {
            p.Play("hit");
            AnimationMgr.PlayAniCallBack(p, "hit", (_, _) => { }, false);
        }
        w.Step(6);
        // GetObj removes the record it returns, so three calls empty the pool and the fourth gives
        // null. A pooled record still refers to its last player, which is how it is recognised
        // here.
        Assert.Same(players[0], mgr.GetObj()!.ani);
        Assert.Same(players[1], mgr.GetObj()!.ani);

        // A pooled record is reused for the next registration.
        var reused = mgr.GetObj()!;
        Assert.Same(players[2], reused.ani);
        Assert.Null(mgr.GetObj());
    }

    [Fact]
    public void ALoopingClipIsRefusedWithItsNameLogged()
    {
        using var log = Log.Capture();
        using var w = new EffectsWorld();
        w.Manager();
        var ani = w.Player(EffectsWorld.Clip("run", wrap: AnimationWrapMode.Loop));
        int calls = 0;
        ani.Play("run");
        AnimationMgr.PlayAniCallBack(ani, "run", (_, _) => calls++, false);
        w.Step(3);
        Assert.Equal(0, calls);
        Assert.Contains("ani is loop model:run", log.Lines);
    }

    [Fact]
    public void AnUnknownClipIsRefusedWithAClearLogLine()
    {
        using var log = Log.Capture();
        using var w = new EffectsWorld();
        w.Manager();
        var ani = w.Player(EffectsWorld.Clip("run"));
        // The refusal happens during registration, so the log line is there without a step.
        AnimationMgr.PlayAniCallBack(ani, "fly", (_, _) => { }, false);
        Assert.Contains(log.Lines, l => l.Contains("no clip named \"fly\"", StringComparison.Ordinal));
    }

    [Fact]
    public void RegisteringBeforeAnyManagerHadItsFirstFrameFailsIntoTheCaller()
    {
        using var w = new EffectsWorld();
        // The world exists, but no manager has run a frame in it, so there is no instance to
        // register with and the call throws instead of being dropped silently.
        Assert.Null(AnimationMgr.GetInstance());
        var ani = w.Player(EffectsWorld.Clip("jump"));
        Assert.Throws<NullReferenceException>(() => AnimationMgr.PlayAniCallBack(ani, "jump", (_, _) => { }, false));
        Assert.Throws<NullReferenceException>(() => AnimationMgr.PlayAniCallBack(null!, "jump", (_, _) => { }, false));
    }
}
