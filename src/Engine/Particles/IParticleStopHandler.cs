namespace GameShell.Engine.Particles;

/// <summary>A component told when an emitter on its object with <see cref="ParticleStopAction.Notify"/> has stopped.</summary>
public interface IParticleStopHandler
{
    void OnParticleSystemStopped();
}
