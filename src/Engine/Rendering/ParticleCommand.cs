using System.Numerics;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>Camera-facing particles; the arrays belong to the emitter and are read, not copied, when the picture is drawn.</summary>
public struct ParticleCommand
{
    /// <summary>World positions of the particle centres.</summary>
    public Vector3[] Positions;

    /// <summary>Edge length of each particle in world units.</summary>
    public float[] Sizes;

    public Vector4[] Colors;

    /// <summary>How many leading entries of the arrays are live particles.</summary>
    public int Count;

    /// <summary>None draws solid squares.</summary>
    public Texture? Texture;

    /// <summary>Region of <see cref="Texture"/> in texture pixels (rows top-down); empty means the whole texture.</summary>
    public PixelRect Source;

    public int Camera;
}
