/*
 * Checks when a ParticleEmitter emits, how many particles it keeps, and when it reports that it
 * has stopped. Each test builds its own world with a step of 0.25 s, so step counts translate
 * directly into emitter time. The Emitter helper configures the component while its object is
 * inactive, and activating the object starts playback. StopCounter sits on the same object and
 * counts the stop notifications.
 */
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Particles;

namespace GameShell.Engine.Tests.Particles;

public sealed class ParticleEmitterTests
{
    private sealed class StopCounter : Behaviour, IParticleStopHandler
    {
        public int Stops;
        public void OnParticleSystemStopped() => Stops++;
    }

    private static ParticleEmitter Emitter(World world, Action<ParticleEmitter> setup)
    {
        var o = new SceneObject("Effect", world: world);
        // The object is inactive while setup runs, so playback starts with the finished settings.
        // Otherwise a burst at time 0 could be missed or use default values.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        setup(e);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void AOneOffPlayEndsWhenItsLastParticleDiesAndNotifiesTheObjectOnce()
    {
        using var world = TestWorld.Create(0.25);
        var e = Emitter(world, e =>
        {
            e.Looping = false; e.Duration = 1; e.StartLifetime = 0.5f; e.EmissionRate = 0;
            e.Bursts = [new ParticleBurst(0, 5)]; e.StopAction = ParticleStopAction.Notify;
        });
        var counter = e.SceneObject.AddComponent<StopCounter>();
        // The burst at time 0 is already out before the first step, as a result of activation
        // alone.
        Assert.Equal(5, e.ParticleCount);
        Assert.True(e.IsPlaying);

        world.Step(3);           // 0.75 s: the burst has died, the cycle still runs
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(0, counter.Stops);
        world.Step(1);           // 1 s: the cycle ends with nothing alive
        Assert.Equal(1, counter.Stops);
        Assert.False(e.IsPlaying);
        Assert.True(e.IsStopped);
        // Two more seconds pass to show that the notification is not repeated.
        world.Step(8);
        Assert.Equal(1, counter.Stops);
    }

    [Fact]
    public void StopLetsLiveParticlesFinishAndStopWithClearEndsAtOnce()
    {
        using var world = TestWorld.Create(0.25);
        // 8 particles per second over 0.25 s is 2 per step, so two steps give 4 particles in two
        // pairs of different age.
        var e = Emitter(world, e => { e.EmissionRate = 8; e.StartLifetime = 1; e.StopAction = ParticleStopAction.Notify; });
        var counter = e.SceneObject.AddComponent<StopCounter>();
        world.Step(2);
        Assert.Equal(4, e.ParticleCount);
        e.Stop();
        Assert.False(e.IsPlaying);
        // IsPlaying drops at once, while IsEmittingOrAlive stays true until the last particle
        // dies. The notification waits for that moment.
        Assert.True(e.IsEmittingOrAlive);
        world.Step(2);           // the older pair has lived its second
        Assert.Equal(2, e.ParticleCount);
        Assert.Equal(0, counter.Stops);
        world.Step(1);
        Assert.Equal(1, counter.Stops);

        e.Play();
        world.Step(2);
        // With clear the particles vanish immediately; the counter is read only after a further
        // step.
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        world.Step(1);
        Assert.Equal(2, counter.Stops);
    }

    [Fact]
    public void ALoopingEmitterRepeatsItsBurstsEachCycle()
    {
        using var world = TestWorld.Create(0.25);
        var e = Emitter(world, e => { e.Duration = 1; e.EmissionRate = 0; e.StartLifetime = 10; e.Bursts = [new ParticleBurst(0.5f, 3)]; });
        // Eight steps are 2 s, or two cycles of 1 s with 3 particles each. The lifetime of 10 s
        // keeps the first three alive, so 6 remain.
        world.Step(8);
        Assert.Equal(6, e.ParticleCount);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void AnEmitterAskedForMillionsIsHeldAtItsCap()
    {
        using var world = TestWorld.Create(0.25);
        // One step asks for 1e9 * 0.25 = 250 million particles, and MaxParticles is also above
        // HardCap, so only HardCap can limit the count.
        var e = Emitter(world, e => { e.MaxParticles = 50_000_000; e.EmissionRate = 1e9f; e.StartLifetime = 10; });
        world.Step(1);
        Assert.Equal(ParticleEmitter.HardCap, e.ParticleCount);
        // A lower MaxParticles applies to what is emitted after Clear, without restarting the
        // emitter.
        e.MaxParticles = 10;
        e.Clear();
        world.Step(1);
        Assert.Equal(10, e.ParticleCount);
    }

    [Fact]
    public void GravityPullsParticlesDownAndWorldSpaceParticlesStayBehindTheirEmitter()
    {
        using var world = TestWorld.Create(0.25);
        var e = Emitter(world, e =>
        {
            e.EmissionRate = 0; e.StartSpeed = 0; e.StartLifetime = 10; e.GravityModifier = 1;
            e.SimulationSpace = ParticleSimulationSpace.World; e.Bursts = [new ParticleBurst(0, 1)];
        });
        world.Step(2);
        // The emitter moves only after the particle was born, and no step follows. An X still at 0
        // shows that world-space positions do not follow the transform.
        e.Transform.Position = new Vector3(100, 0, 0);
        e.GetDrawData(out var positions, out _, out _);
        Assert.Equal(0, positions[0].X, 3);
        Assert.True(positions[0].Y < -1);
    }
}
