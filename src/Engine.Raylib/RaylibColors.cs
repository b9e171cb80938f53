/*
 * Converts 0-to-1 colour vectors to raylib byte colours, channel by channel.
 */
using System.Numerics;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

internal static class RaylibColors
{
    /// <summary>A 0-to-1 RGBA colour as bytes, clamped.</summary>
    public static Color From(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    /// <summary>
    /// NaN becomes 0; adding 0.5 rounds, so 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0 : v, 0, 1) * 255 + 0.5f);
}
