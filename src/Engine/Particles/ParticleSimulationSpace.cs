namespace GameShell.Engine.Particles;

/// <summary>Whether live particles move with their emitter's object or stay where they were emitted.</summary>
public enum ParticleSimulationSpace : byte
{
    Local,
    World,
}
