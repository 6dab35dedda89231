/*
 * Keeps a tree of poses in which only local position, rotation and scale are stored. World values
 * are worked out on each read by recursing up through the parents, and world setters convert back
 * to local ones first. Pose writes end in the local setters, whose Touch call raises the version
 * of the transform and its whole subtree. SetParent and Detach edit both ends of the parent-child
 * link together.
 */
using System.Numerics;
using Ringbow.Platform.Maths;

namespace Ringbow.Platform;

/// <summary>Position, rotation and scale of a scene object, local to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or of a parent's, so watchers can skip unchanged poses.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>
    /// Normalized because the rotation maths here relies on unit quaternions; a scaled one would
    /// also stretch the points it turns.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        // Solves world = parent * local for local, so the parent's inverse must stand on the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Euler angles in degrees, each read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (ignores rotation skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotation, then translation; InverseTransformPoint undoes them in reverse.
        // With position x = 10, scale 2 and no rotation or parent, local x = 2 gives 14, and (14 -
        // 10) / 2 gives 2 again.
        Vector3 p = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// An axis scaled to nearly zero has no inverse, so it yields 0 instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>Re-parents this transform; by default the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so self-parenting throws too, before anything has
        // changed. A cycle would make the recursive getters and Touch run without end.
        for (Transform? t = parent; t is not null; t = t.Parent)
            if (t == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
        // Read before the link changes, since both getters go through Parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
        }
        // Needed when the local pose is kept: no setter ran, yet the world pose may have moved.
        Touch();
    }

    /// <summary>The direct child with the given name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.Object.Name == name) return c;
        return null;
    }

    internal void Detach()
    {
        // Local values stay as they are, and children remain attached to this transform.
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void Touch()
    {
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }
}
