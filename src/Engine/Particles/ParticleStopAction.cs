namespace GameShell.Engine.Particles;

/// <summary>What an emitter does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction : byte
{
    None,
    /// <summary>Switches its object off.</summary>
    Disable,
    /// <summary>Destroys its object.</summary>
    Destroy,
    /// <summary>Tells the object's components that implement <see cref="IParticleStopHandler"/>.</summary>
    Notify,
}
