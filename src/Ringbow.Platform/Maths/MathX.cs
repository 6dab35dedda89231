using System.Numerics;

namespace Ringbow.Platform.Maths;

/// <summary>
/// Vector and rotation helpers. Axes: +x right, +y up, +z forward. Euler angles are degrees,
/// applied z first, then x, then y (q = Ry * Rx * Rz), and read back in 0..360.
/// </summary>
public static class MathX
{
    public const float Rad2Deg = 57.29578f;
    public const float Deg2Rad = 0.017453292f;

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (right-hand rule about the axis).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    public static Quaternion Euler(float x, float y, float z)
        => AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles of a rotation, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m00 = 1 - 2 * (y * y + z * z);
        float m02 = 2 * (x * z + w * y);
        float m10 = 2 * (x * y + w * z);
        float m11 = 1 - 2 * (x * x + z * z);
        float m12 = 2 * (y * z - w * x);
        float m20 = 2 * (x * z - w * y);
        float m22 = 1 - 2 * (x * x + y * y);

        float sx = Math.Clamp(-m12, -1f, 1f);
        float ex, ey, ez;
        if (MathF.Abs(sx) > 0.99999f)
        {
            ex = MathF.CopySign(90f, sx);
            ey = MathF.Atan2(-m20, m00) * Rad2Deg;
            ez = 0f;
        }
        else
        {
            ex = MathF.Asin(sx) * Rad2Deg;
            ey = MathF.Atan2(m02, m22) * Rad2Deg;
            ez = MathF.Atan2(m10, m11) * Rad2Deg;
        }
        return new Vector3(Wrap360(ex), Wrap360(ey), Wrap360(ez));
    }

    /// <summary>An angle in degrees brought into 0..360 (values a hair under 360 read as 0).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 360f - 1e-4f) a = 0f;
        return a;
    }

    /// <summary>Spherical interpolation along the shorter arc; t is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
        => Quaternion.Normalize(Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f)));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    /// <summary>Two rotations count as equal when the dot product of their quaternions exceeds 0.999999.</summary>
    public static bool SameRotation(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 0.999999f;

    /// <summary>Two points count as equal when they are closer than 1e-5.</summary>
    public static bool SamePoint(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>Rotates a vector by a quaternion.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Floating remainder with the sign of the dividend (like C's fmod).</summary>
    public static float Repeat(float value, float divisor) => value % divisor;
}
