using System.Numerics;

namespace GameShell.Engine.Assets;

/// <summary>One key of a transform curve: a time in seconds and a value (x, y, z for position and scale; x, y, z, w for rotation).</summary>
public readonly record struct TransformKeyframe(float Time, Vector4 Value);
