/*
 * Checks that an effect authored as looping is played once and reports its stop once.
 * MyParticle.PlayEffectObj activates, places and starts the object and keeps the callback on a
 * MyParticle component; PlayEffectObjJust starts it without that component; ParticleMgr only
 * prepares the emitter. The effect begins inactive, so activation can be seen as part of playing,
 * and world steps of 0.25 s carry it to its end.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Particles;

namespace GameShell.Tests.effects;

public sealed class ParticleCallbackTests
{
    /// <summary>An inactive effect authored as looping: a burst of 4 half-second particles each one-second cycle.</summary>
    private static SceneObject Effect(EffectsWorld w)
    {
        var o = new SceneObject("Sparkle", world: w.World);
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        e.Looping = true;
        e.Duration = 1;
        // With no steady emission the burst is the only source, so the particle count is exactly
        // 4.
        e.EmissionRate = 0;
        e.StartLifetime = 0.5f;
        e.Bursts = [new ParticleBurst(0, 4)];
        return o;
    }

    [Fact]
    public void PlayingALoopingEffectPlaysItOnceAndCallsBackOnce()
    {
        using var w = new EffectsWorld();
        var go = Effect(w);
        int stops = 0;
        var particle = MyParticle.PlayEffectObj(go, new Vector3(1, 2, 3), () => stops++);

        Assert.True(go.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.Same(particle, go.GetComponent<MyParticle>());
        var e = go.GetComponent<ParticleEmitter>()!;
        Assert.False(e.Looping);
        // No step has run yet, so the burst at time 0 is emitted by the play call itself.
        Assert.Equal(4, e.ParticleCount);
        // 12 steps are 3 s, time for three of the one-second cycles. A single stop therefore shows
        // that the effect did not loop.
        w.Step(12);
        Assert.Equal(1, stops);
        Assert.Null(particle.onParticleStop);
        Assert.True(go.ActiveSelf);
        // Playing again reuses the component already on the object instead of adding a second one.
        Assert.Same(particle, MyParticle.PlayEffectObj(go, Vector3.Zero, null));
    }

    [Fact]
    public void ACallbackThatPlaysTheEffectAgainKeepsItsNewCallback()
    {
        using var w = new EffectsWorld();
        var go = Effect(w);
        var log = new List<string>();
        // Declared before the call because the lambda refers to it. The callback runs during a
        // later step, when the variable has been assigned.
        MyParticle? particle = null;
        particle = MyParticle.PlayEffectObj(go, Vector3.Zero, () =>
        {
            log.Add("first");
            // Sets a new callback while the old one is still running. It survives only because the
            // old one is cleared before it is called; clearing afterwards would wipe out the
            // second.
            particle!.Play(() => log.Add("second"));
        });
        w.Step(12);
        Assert.Equal(["first", "second"], log);
    }

    [Fact]
    public void PlayingJustStartsTheEffectOnceWithoutACallback()
    {
        using var w = new EffectsWorld();
        var go = Effect(w);
        MyParticle.PlayEffectObjJust(go);
        var e = go.GetComponent<ParticleEmitter>()!;
        Assert.True(go.ActiveSelf);
        Assert.True(e.IsPlaying);
        Assert.False(e.Looping);
        // Without a MyParticle there is nothing on the object to receive the stop, which is why
        // this way of playing takes no callback.
        Assert.Null(go.GetComponent<MyParticle>());
        w.Step(12);
        Assert.True(e.IsStopped);
    }

    [Fact]
    public void TheManagerPreparesButNeitherMovesNorStartsTheEffect()
    {
        using var w = new EffectsWorld();
        var go = Effect(w);
        ParticleMgr.PlayEffectObj(go, new Vector3(5, 5, 5));
        var e = go.GetComponent<ParticleEmitter>()!;
        Assert.False(e.Looping);
        // Notify makes the emitter announce its stop, so the effect is ready for a callback once
        // something else activates and starts it.
        Assert.Equal(ParticleStopAction.Notify, e.StopAction);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.False(go.ActiveSelf);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void AnObjectWithoutAnEffectFailsIntoTheCaller()
    {
        using var w = new EffectsWorld();
        var bare = new SceneObject("Nothing", world: w.World);
        // The object has no emitter, and each of the three entry points throws to its caller
        // instead of ignoring the request.
        Assert.Throws<NullReferenceException>(() => MyParticle.PlayEffectObjJust(bare));
        Assert.Throws<NullReferenceException>(() => ParticleMgr.PlayEffectObj(bare, Vector3.Zero));
        Assert.Throws<NullReferenceException>(() => MyParticle.PlayEffectObj(bare, Vector3.Zero, null));
    }
}
