using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

/// <summary>A collider's shape follows its object's scale on every axis, as soon as the scale changes.</summary>
public class ColliderScaleTests
{
    public enum Kind { Box, Sphere, Capsule }

    private static SceneObject Make(World w, Kind kind)
    {
        var o = w.CreateObject("scaled");
        switch (kind)
        {
            case Kind.Box: o.AddComponent<BoxCollider>(); break;
            case Kind.Sphere: o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            default:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.25f;
                c.Height = 1f;
                break;
        }
        return o;
    }

    // A ray across the object at 1.2 along the axis, which a unit shape does not reach and one scaled three times does.
    private static bool Reaches(World w, int axis)
    {
        var along = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var across = axis == 0 ? Vector3.UnitY : Vector3.UnitX;
        return w.Physics.Raycast(along * 1.2f - across * 5f, across, 10f, out _);
    }

    [Theory]
    [InlineData(Kind.Box, 0)]
    [InlineData(Kind.Box, 1)]
    [InlineData(Kind.Box, 2)]
    [InlineData(Kind.Sphere, 1)]
    [InlineData(Kind.Capsule, 1)]
    public void A_scale_along_one_axis_makes_the_shape_anew(Kind kind, int axis)
    {
        SceneObject o = null!;
        var w = TestWorlds.New(w => o = Make(w, kind));
        w.Run(1);
        Assert.False(Reaches(w, axis));

        var scale = Vector3.One;
        scale[axis] = 3f;
        o.Transform.LocalScale = scale;
        Assert.True(Reaches(w, axis));

        o.Transform.LocalScale = Vector3.One;
        Assert.False(Reaches(w, axis));
    }
}
