/*
 * Checks the rotation, stepping and comparison helpers of MathX. The Euler tests build a
 * quaternion with FromEulerDegrees, then either turn an axis with it or send it through
 * ToEulerDegrees and back. Angles are compared directly only where the triple is canonical;
 * elsewhere the rotations are compared through MathX.Angle, since different triples can describe
 * the same rotation. Vector results go through AssertNear, which itself relies on
 * MathX.Approximately, so a fault in that method can hide or cause failures in other tests.
 */
using System.Numerics;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Tests.Mathematics;

public class MathXTests
{
    private const float Tolerance = 1e-4f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(MathX.Approximately(expected, actual, tolerance), $"expected {expected}, got {actual}");

    // Near ±90° pitch a float quaternion fixes yaw and roll individually only to about 1e-4°.
    private static void AssertNearDegrees(Vector3 expected, Vector3 actual) => AssertNear(expected, actual, 1e-3f);

    /// <summary>
    /// The last three numbers are where +Z must end up, which fixes both the axis and the sign of
    /// each angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right turns forward to +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // positive pitch tips forward down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll keeps forward
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void EulerAnglesTurnForwardAsDocumented(float x, float y, float z, float fx, float fy, float fz) =>
        AssertNear(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathX.FromEulerDegrees(x, y, z)));

    [Fact]
    public void EulerAnglesApplyRollThenPitchThenYaw()
    {
        var q = MathX.FromEulerDegrees(90f, 90f, 0f);
        // Pitch first lays up onto forward (+Z); the yaw then turns it to +X.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
        // The right-hand factor of a quaternion product acts first, so yaw * pitch must equal the
        // combined call above. Swapping the factors would leave up at +Z, because yaw does not
        // move +Y.
        AssertNear(new Vector3(1f, 0f, 0f), Vector3.Transform(Vector3.UnitY, MathX.FromEulerDegrees(0f, 90f, 0f) * MathX.FromEulerDegrees(90f, 0f, 0f)));
    }

    /// <summary>
    /// Canonical means a pitch in 0 to 90 or 270 to 360, with yaw and roll in 0 to 360. That is why
    /// 271 (the same as -89) survives while a pitch such as 180 would be rewritten.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(300f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(89f, 120f, 45f)]
    [InlineData(271f, 5f, 179f)]
    public void CanonicalEulerAnglesComeBackUnchanged(float x, float y, float z) =>
        AssertNearDegrees(new Vector3(x, y, z), MathX.ToEulerDegrees(MathX.FromEulerDegrees(x, y, z)));

    [Theory]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, 720f + 15f, -90f, 0f, 15f, 270f)]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)] // pitch past vertical is the same rotation as a turn and a roll
    public void EulerAnglesAreReportedInTheCanonicalRange(float x, float y, float z, float ex, float ey, float ez) =>
        AssertNearDegrees(new Vector3(ex, ey, ez), MathX.ToEulerDegrees(MathX.FromEulerDegrees(x, y, z)));

    /// <summary>
    /// At a pitch of ±90° yaw and roll turn about the same axis, so the split between them is not
    /// unique and the angles may come back different. Only the rotation they add up to is compared.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(123f, -456f, 789f)]
    public void EveryRotationSurvivesTheRoundTripEvenAtGimbalLock(float x, float y, float z)
    {
        var q = MathX.FromEulerDegrees(x, y, z);
        var back = MathX.FromEulerDegrees(MathX.ToEulerDegrees(q));
        Assert.InRange(MathX.Angle(q, back), 0f, 0.001f);
    }

    [Fact]
    public void RoundTripHoldsOverAGridOfAngles()
    {
        // The steps give 25 * 13 * 9 = 2925 rotations, including pitches of exactly ±90° and
        // ±180°, where the conversion back to angles is most delicate.
        for (int x = -180; x <= 180; x += 15)
        for (int y = -180; y <= 180; y += 30)
        for (int z = -180; z <= 180; z += 45)
        {
            var q = MathX.FromEulerDegrees(x, y, z);
            float angle = MathX.Angle(q, MathX.FromEulerDegrees(MathX.ToEulerDegrees(q)));
            Assert.True(angle < 0.001f, $"({x}, {y}, {z}) came back {angle}° off");
        }
    }

    /// <summary>
    /// Forward vectors are deliberately not all of unit length, and up is not always perpendicular
    /// to forward, so LookRotation has to normalise and straighten them.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(0, 0, -5), Vector3.UnitY },
        { new Vector3(1, 2, 3), Vector3.UnitY },
        { new Vector3(0, 1, 0), Vector3.UnitY },   // up parallel to forward
        { new Vector3(0, -1, 0), Vector3.UnitY },
        { new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
        { new Vector3(-2, 1, 0.5f), new Vector3(0.3f, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotationPointsForwardAndKeepsUpOnTheUpSide(Vector3 forward, Vector3 up)
    {
        var q = MathX.LookRotation(forward, up);
        Vector3 newForward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 newUp = Vector3.Transform(Vector3.UnitY, q);

        AssertNear(Vector3.Normalize(forward), newForward);
        Assert.True(MathF.Abs(Vector3.Dot(newForward, newUp)) < Tolerance);
        Assert.True(MathX.Approximately(1f, newUp.Length(), Tolerance));
        // When up and forward are parallel the cross product is zero and no side counts as up, so
        // only the other checks apply to those rows.
        if (Vector3.Cross(up, forward).LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(newUp, up) > 0f);
        // Y × Z = X in the unrotated frame, so the turned axes must keep the same relation.
        AssertNear(Vector3.Cross(newUp, newForward), Vector3.Transform(Vector3.UnitX, q)); // no mirroring
    }

    [Fact]
    public void LookRotationOfZeroForwardIsTheIdentity() =>
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, Vector3.UnitY));

    /// <summary>
    /// The step is a distance, not a signed change: from 10 towards 0 a step of 4 gives 6, and a
    /// step of 30 stops at the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsStepsWithoutOvershooting(float current, float target, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(current, target, step));

    [Fact]
    public void VectorMoveTowardsStepsAlongTheLineAndStopsAtTheTarget()
    {
        // The distance is 5, so a step of 1 covers a fifth of the way and gives (0.6, 0.8, 0). The
        // 5.5 below exceeds the distance and must land exactly on the target.
        AssertNear(new Vector3(3, 4, 0) * 0.2f, MathX.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 1f));
        Assert.Equal(new Vector3(3, 4, 0), MathX.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 5.5f));
        // Zero distance with a zero step must not divide by the length, which would give NaN.
        Assert.Equal(new Vector2(1, 1), MathX.MoveTowards(new Vector2(1, 1), new Vector2(1, 1), 0f));
    }

    /// <summary>
    /// A reversed range works too: (2.5 - 10) / (0 - 10) = 0.75. With a equal to b the answer is 0
    /// instead of 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerpIsClampedAndSafeForAnEmptyRange(float a, float b, float v, float expected) =>
        Assert.Equal(expected, MathX.InverseLerp(a, b, v));

    /// <summary>
    /// The allowed gap grows with the values, so 1000 and 1000.0001 match. Next to zero almost
    /// nothing is allowed: 1e-45 passes, but 1e-30 already counts as different.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f + 1e-7f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(0f, 1e-3f, false)]
    public void ApproximatelyUsesARelativeTolerance(float a, float b, bool expected) =>
        Assert.Equal(expected, MathX.Approximately(a, b));

    /// <summary>
    /// Adding 360 to -0.00001 rounds to exactly 360 in a float, so the result has to be brought
    /// back to 0 after the addition as well.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-0.00001f, 0f)]
    public void WrapDegreesLandsInZeroTo360(float degrees, float expected) =>
        Assert.True(MathX.Approximately(expected, MathX.WrapDegrees(degrees), 1e-3f));
}
