using System.Numerics;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Bundles;

/// <summary>Where one sprite lies in an atlas texture (pixels, y down from the top row) and its pivot and scale.</summary>
public readonly record struct SpriteRegion(string Name, Rect Rect, Vector2 Pivot, float PixelsPerUnit);
