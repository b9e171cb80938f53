namespace GameShell.Engine.Particles;

/// <summary>Which scale sizes and emission positions follow.</summary>
public enum ParticleScalingMode : byte
{
    /// <summary>The object's world scale (its own and its parents').</summary>
    Hierarchy,
    /// <summary>The object's own local scale only.</summary>
    Local,
    /// <summary>Only the emission shape scales; particle sizes do not.</summary>
    Shape,
}
