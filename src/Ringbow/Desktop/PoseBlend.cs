using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;

namespace Ringbow.Desktop;

/// <summary>
/// Where the objects and the camera stood before the world's last step, so a frame drawn between two
/// steps shows them that part of the way (<see cref="Alpha"/>): movement looks smooth when the display's
/// frames and the steps do not line up. Objects made in the step, and moves longer than
/// <see cref="MaxJump"/> in one step (a respawn, a camera cut), are drawn where they are.
/// </summary>
public sealed class PoseBlend
{
    public const float MaxJump = 2f;

    private readonly Dictionary<SceneObject, Vector3> _before = new(ReferenceEqualityComparer.Instance);
    private SceneObject? _camera;
    private Vector3 _cameraAt;
    private Quaternion _cameraTurn;

    /// <summary>0 draws the pose before the last step, 1 the pose after it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Takes the poses before a step.</summary>
    public void Capture(World world)
    {
        _before.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy) _before[o] = o.Transform.Position;
        }
        var camera = world.MainCamera();
        _camera = camera?.Object;
        if (camera is null) return;
        _cameraAt = camera.Transform.Position;
        _cameraTurn = camera.Transform.Rotation;
    }

    /// <summary>Forgets the poses (a tick in which the world did not step): everything is drawn where it is.</summary>
    public void Hold()
    {
        _before.Clear();
        _camera = null;
    }

    /// <summary>Where to draw an object that now stands at <paramref name="now"/>.</summary>
    public Vector3 Position(SceneObject o, Vector3 now)
        => Alpha < 1f && _before.TryGetValue(o, out var before) ? Blend(before, now) : now;

    /// <summary>Where to draw the camera from, and turned how.</summary>
    public (Vector3 At, Quaternion Turn) Camera(Camera camera)
    {
        var t = camera.Transform;
        if (Alpha >= 1f || !ReferenceEquals(camera.Object, _camera)) return (t.Position, t.Rotation);
        var now = t.Position;
        if (Vector3.DistanceSquared(_cameraAt, now) > MaxJump * MaxJump) return (now, t.Rotation);
        return (Vector3.Lerp(_cameraAt, now, Alpha), Quaternion.Slerp(_cameraTurn, t.Rotation, Alpha));
    }

    private Vector3 Blend(Vector3 before, Vector3 now)
        => Vector3.DistanceSquared(before, now) > MaxJump * MaxJump ? now : Vector3.Lerp(before, now, Alpha);
}
