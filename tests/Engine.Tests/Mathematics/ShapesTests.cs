/*
 * Checks the geometry of Bounds, Ray and Rect with small hand-computed cases. The box tests start
 * from the shared UnitBox, and the ray rows are measured against it. The main thing they protect
 * is the treatment of borders: Bounds includes its faces, while Rect includes its minimum edges
 * but not its maximum ones. Overlaps and Intersection must agree with each other on that rule.
 */
using System.Numerics;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Tests.Mathematics;

public class ShapesTests
{
    private static readonly Bounds UnitBox = new(Vector3.Zero, new Vector3(2, 2, 2)); // -1..1 on every axis

    /// <summary>
    /// Distances are in world units from the origin to the entry point. The diagonal ray runs from
    /// -3 to the corner at -1 on three axes, so it covers sqrt(3 * 4) ≈ 3.46. The last ray starts
    /// at y = -10 and meets the face at -1 after 9, whatever the length of its direction.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, float> RayCases => new()
    {
        { "straight at a face", new Vector3(0, 0, -5), Vector3.UnitZ, true, 4f },
        { "diagonal at a corner", new Vector3(-3, -3, -3), Vector3.One, true, MathF.Sqrt(12f) },
        { "from inside", Vector3.Zero, Vector3.UnitX, true, 0f },
        { "box behind the origin", new Vector3(0, 0, 5), Vector3.UnitZ, false, 0f },
        { "passing beside", new Vector3(0, 2, -5), Vector3.UnitZ, false, 0f },
        { "parallel inside the slab", new Vector3(0.5f, 0.5f, -5), Vector3.UnitZ, true, 4f },
        { "parallel outside the slab", new Vector3(1.5f, 0, -5), Vector3.UnitZ, false, 0f },
        { "grazing an edge", new Vector3(1, 1, -5), Vector3.UnitZ, true, 4f },
        { "unnormalised direction", new Vector3(0, -10, 0), new Vector3(0, 50, 0), true, 9f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RayMeetsBoxAtTheEntryDistance(string name, Vector3 origin, Vector3 direction, bool hits, float distance)
    {
        bool hit = UnitBox.IntersectRay(new Ray(origin, direction), out float d);
        Assert.True(hit == hits, name);
        // The distance is compared only for hits; the value in the rows that miss is a filler.
        if (hits) Assert.True(MathF.Abs(distance - d) < 1e-4f, $"{name}: {d}");
    }

    [Fact]
    public void RayDirectionIsNormalisedAndGetPointWalksAlongIt()
    {
        var ray = new Ray(new Vector3(1, 0, 0), new Vector3(0, 0, 10));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1, 0, 3), ray.GetPoint(3));
        // A zero direction cannot be normalised and must stay zero instead of turning into NaN.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).Direction);
    }

    [Fact]
    public void EncapsulateGrowsTheBoxToHoldPointsAndBoxes()
    {
        var box = UnitBox;
        // Only the side that is too short moves: x now runs from -1 to 3, so the centre shifts to
        // (-1 + 3) / 2 = 1.
        box.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), box.Min);
        Assert.Equal(new Vector3(3, 1, 1), box.Max);
        Assert.Equal(new Vector3(1, 0, 0), box.Center);

        box.Encapsulate(Bounds.FromMinMax(new Vector3(0, -4, 0), new Vector3(1, 1, 1)));
        Assert.Equal(new Vector3(-1, -4, -1), box.Min);
        // Size is Max - Min: 3 - (-1) = 4, 1 - (-4) = 5 and 1 - (-1) = 2.
        Assert.Equal(new Vector3(4, 5, 2), box.Size);

        box.Encapsulate(Vector3.Zero); // already inside: unchanged
        Assert.Equal(new Vector3(4, 5, 2), box.Size);
    }

    /// <summary>
    /// No tolerance is added: 1 is inside and 1.0001 is outside.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(-1f, 0f, 0f, true)]
    [InlineData(1.0001f, 0f, 0f, false)]
    public void BoundsContainsIsInclusiveOnFaces(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, UnitBox.Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.999f, 19.999f, true)]
    [InlineData(10f, 5f, false)]  // the far edge belongs to the neighbour
    [InlineData(5f, 20f, false)]
    [InlineData(-0.001f, 5f, false)]
    public void RectContainsItsMinimumEdgeButNotItsMaximum(float x, float y, bool expected) =>
        Assert.Equal(expected, new Rect(0, 0, 10, 20).Contains(new Vector2(x, y)));

    /// <summary>
    /// The point lies between the two x edges, 0 and -10, yet no x can be at least 0 and below -10,
    /// so a negative size is not flipped into a positive one.
    /// </summary>
    [Fact]
    public void RectWithANegativeSizeContainsNothing() =>
        Assert.False(new Rect(0, 0, -10, 10).Contains(new Vector2(-5, 5)));

    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]  // sharing an edge only
    [InlineData(2f, 2f, 1f, 1f, true)]    // inside
    [InlineData(-5f, 25f, 5f, 5f, false)]
    public void RectsOverlapOnlyWhenTheirInteriorsMeet(float x, float y, float w, float h, bool expected)
    {
        var a = new Rect(0, 0, 10, 20);
        var b = new Rect(x, y, w, h);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
        // Intersection returns null exactly where Overlaps is false, so a shared edge gives no
        // rectangle of zero width.
        Assert.Equal(expected, a.Intersection(b).HasValue);
    }

    [Fact]
    public void RectFromMinMaxHasTheExpectedCornersAndCenter()
    {
        var r = Rect.FromMinMax(new Vector2(-2, 1), new Vector2(4, 5));
        Assert.Equal(new Rect(-2, 1, 6, 4), r);
        Assert.Equal(new Vector2(1, 3), r.Center);
        Assert.Equal(new Vector2(4, 5), r.Max);
        // The overlap takes the larger minimum, (0, 1), and the smaller maximum, (4, 5).
        Assert.Equal(Rect.FromMinMax(new Vector2(0, 1), new Vector2(4, 5)), r.Intersection(new Rect(0, 0, 10, 10)));
    }
}
