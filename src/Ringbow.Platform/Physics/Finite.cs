/*
 * Tests vectors and rotations component by component, in both the System.Numerics and Jitter2
 * types, so one NaN or infinity fails the whole value.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ringbow.Platform.Physics;

/// <summary>Finiteness tests for what crosses into and out of the physics library.</summary>
internal static class Finite
{
    public static bool Of(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    /// <summary>
    /// Length is not checked: (0, 0, 0, 0) passes although it is no rotation.
    /// </summary>
    public static bool Of(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    public static bool Of(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool Of(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
