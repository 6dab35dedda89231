using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ringbow.Platform.Physics;

/// <summary>The overlap test of a pair with a trigger, which needs no contact points or depth.</summary>
internal static class TriggerOverlap
{
    /// <summary>
    /// Whether the library's narrow phase would find the two shapes overlapping, their pair taken as
    /// it takes it (the lower shape number first), without the depth refinement only contacts need.
    /// </summary>
    public static bool Test(RigidBodyShape sa, RigidBodyShape sb)
    {
        RigidBody ba = sa.RigidBody, bb = sb.RigidBody;
        if (!ba.IsActive && !bb.IsActive) return false;
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        float overlap = SimpleOverlap(sa, sb);
        if (overlap > Hair) return true;
        if (overlap < -Hair) return false;
        return NarrowPhase.MprEpa(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
                   out _, out _, out _, out float penetration, epaThreshold: float.PositiveInfinity)
               && penetration >= 0f;
    }

    // Boxes and spheres on bodies that are not turned at all are measured directly; only within a
    // hair of touching, or for other shapes, is the general test asked, so the answer is the one it gives.
    private const float Hair = 1e-4f;

    /// <summary>How deep two unturned boxes or spheres overlap (negative: how far apart), or NaN for other pairs.</summary>
    private static float SimpleOverlap(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (!Simple(sa, out var ca, out var ha, out float ra) || !Simple(sb, out var cb, out var hb, out float rb)) return float.NaN;
        if (ra == 0f && rb == 0f)
        {
            JVector lo = JVector.Max(ca - ha, cb - hb), hi = JVector.Min(ca + ha, cb + hb);
            return MathF.Min(hi.X - lo.X, MathF.Min(hi.Y - lo.Y, hi.Z - lo.Z));
        }
        if (ra == 0f) return SphereInBox(cb, rb, ca, ha);
        if (rb == 0f) return SphereInBox(ca, ra, cb, hb);
        return ra + rb - (ca - cb).Length();
    }

    private static float SphereInBox(JVector center, float radius, JVector boxCenter, JVector half)
    {
        JVector nearest = JVector.Min(JVector.Max(center, boxCenter - half), boxCenter + half);
        return radius - (center - nearest).Length();
    }

    // A box (half sizes, no radius) or a sphere (radius) at its centre in the world, on an unturned body.
    private static bool Simple(RigidBodyShape s, out JVector center, out JVector half, out float radius)
    {
        center = s.RigidBody.Position;
        half = JVector.Zero;
        radius = 0f;
        if (s.RigidBody.Orientation != JQuaternion.Identity) return false;
        if (s is TransformedShape t)
        {
            if (t.Transformation != JMatrix.Identity) return false;
            center += t.Translation;
            s = t.OriginalShape;
        }
        switch (s)
        {
            case BoxShape box: half = box.Size * 0.5f; return true;
            case SphereShape sphere: radius = sphere.Radius; return true;
            default: return false;
        }
    }
}
