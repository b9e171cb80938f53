using System.Numerics;

namespace GameShell.Engine.Mathematics;

/// <summary>
/// Helpers over System.Numerics. Conventions: +Z is forward, +Y is up, +X is right; Euler angles are in
/// degrees and apply roll (Z) first, then pitch (X), then yaw (Y), the usual order for game objects.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEulerDegrees(float x, float y, float z) => FromEulerDegrees(new Vector3(x, y, z));

    /// <summary>
    /// The Euler angles of a rotation, each in [0, 360). At pitch ±90° (gimbal lock) the roll is reported
    /// as 0 and the whole turn about the vertical goes into the yaw.
    /// </summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // In double and in homogeneous form (no float normalisation): near ±90° pitch the arcsine magnifies
        // any error in the sine enormously, so the sine must come from the quaternion exactly as given.
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double xx = x * x, yy = y * y, zz = z * z, ww = w * w;
        double norm = xx + yy + zz + ww;
        if (norm == 0.0) return Vector3.Zero;
        double sinPitch = Math.Clamp(2.0 * (w * x - y * z) / norm, -1.0, 1.0);
        double pitch = Math.Asin(sinPitch);
        double yaw, roll;
        if (Math.Abs(sinPitch) < 1.0 - 1e-12)
        {
            yaw = Math.Atan2(2.0 * (x * z + w * y), ww - xx - yy + zz);
            roll = Math.Atan2(2.0 * (x * y + w * z), ww - xx + yy - zz);
        }
        else
        {
            yaw = Math.Atan2(2.0 * (w * y - x * z), ww + xx - yy - zz);
            roll = 0.0;
        }
        const double toDegrees = 180.0 / Math.PI;
        return new Vector3(WrapDegrees((float)(pitch * toDegrees)), WrapDegrees((float)(yaw * toDegrees)), WrapDegrees((float)(roll * toDegrees)));
    }

    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> and +Y as close to <paramref name="up"/> as
    /// possible. A zero forward gives the identity; an up parallel to forward is replaced by another axis.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            Vector3 other = MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            right = Vector3.Cross(other, f);
        }
        right = Vector3.Normalize(right);
        Vector3 u = Vector3.Cross(f, right);
        // System.Numerics matrices take row vectors: each row is the image of one basis axis.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The angle in degrees between two rotations (0 to 180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the relative rotation's half-angle via atan2, which stays precise for small angles (acos does not).
        var r = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        float sinHalf = new Vector3(r.X, r.Y, r.Z).Length();
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(r.W)) * Rad2Deg;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        Vector2 delta = target - current;
        float distance = delta.Length();
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        return distance <= maxDistance || distance == 0f ? target : current + delta / distance * maxDistance;
    }

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>Interpolates with <paramref name="t"/> clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Equal within a relative tolerance of one part in a million (absolute near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static bool Approximately(float a, float b, float tolerance) => MathF.Abs(b - a) <= tolerance;

    public static bool Approximately(Vector3 a, Vector3 b, float tolerance) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>The angle brought into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }
}
