/*
 * Turns size and offset into a four-corner outline, which the body proxy reads when a changed
 * value has marked its shapes dirty.
 */
using System.Numerics;

namespace GameShell.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> local units centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    internal override ShapeOutline Outline(Vector2 scale)
    {
        var half = _size * scale * 0.5f;
        // Negating the comparison also catches NaN, since NaN > 0 is false; size (0, 1) gives
        // half.X 0 and an empty outline.
        if (!(half.X > 0 && half.Y > 0) || !float.IsFinite(half.X) || !float.IsFinite(half.Y))
            return ShapeOutline.Empty(FormattableString.Invariant($"size ({_size.X}, {_size.Y}) gives no area"));
        var c = Offset * scale;
        return ShapeOutline.Polygon([c + new Vector2(-half.X, -half.Y), c + new Vector2(half.X, -half.Y), c + half, c + new Vector2(-half.X, half.Y)]);
    }
}
