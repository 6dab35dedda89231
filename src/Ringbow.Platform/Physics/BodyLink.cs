using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Ringbow.Platform.Physics;

/// <summary>
/// The physics body of one scene object: its rigid body component (if any) and its colliders as shapes.
/// Static when the object has no rigid body.
/// </summary>
internal sealed class BodyLink
{
    private readonly JWorld _jw;
    private readonly PhysicsWorld _owner;
    private int _poseVersion = -1;
    private long _shapeSignature = -1;

    // The last finite state of a moving body, taken before each step.
    private JVector _lastPosition;
    private JQuaternion _lastOrientation = JQuaternion.Identity;
    private JVector _lastVelocity, _lastAngularVelocity;
    private JVector _pinned;
    private Freeze _pinnedAxes;

    public BodyLink(SceneObject obj, PhysicsWorld owner, JWorld jw)
    {
        Obj = obj;
        _owner = owner;
        _jw = jw;
    }

    public SceneObject Obj { get; }
    public Rigidbody? Rb;
    public readonly List<Collider> Colliders = new();
    public RigidBody? Body;
    public readonly List<RigidBodyShape> Shapes = new();
    private readonly List<Collider> _shapeColliders = new();

    // The shape last made for each collider, and what it was made from: a collider switched off and on
    // again (the truck turning into its ball and back) gets the same shape back instead of a new one.
    private readonly Dictionary<Collider, (ShapeSource Source, RigidBodyShape Shape)> _made = new(ReferenceEqualityComparer.Instance);

    private readonly record struct ShapeSource(Vector3 Size, Vector3 Center, Vector3 Scale);

    /// <summary>The collider a shape of this body was made from.</summary>
    public Collider? OwnerOf(RigidBodyShape shape)
    {
        for (int i = 0; i < Shapes.Count; i++)
            if (ReferenceEquals(Shapes[i], shape)) return _shapeColliders[i];
        return null;
    }

    /// <summary>The collider a shape in the library's tree belongs to, if it is one of this platform's.</summary>
    public static Collider? Owner(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape { RigidBody.Tag: BodyLink link } shape ? link.OwnerOf(shape) : null;

    /// <summary>Puts the body's shapes back in the broad phase's tree, so it holds the pairs its filter now keeps.</summary>
    public void RefreshPairs()
    {
        foreach (var s in Shapes) _jw.DynamicTree.Update(s);
    }

    private string? _tag;
    private int _tagId;

    /// <summary>The number of the object's tag, looked up again only when the tag changes.</summary>
    public int TagId
    {
        get
        {
            if (!ReferenceEquals(_tag, Obj.Tag)) { _tag = Obj.Tag; _tagId = _owner.TagId(_tag); }
            return _tagId;
        }
    }

    public bool IsMoving => Rb is not null;

    private int _hookScanned;
    private Hooks _hooks;

    /// <summary>The hooks the object's components override, enabled or not (scanned again when components are added: an object only gains them).</summary>
    public Hooks HooksOf(HookTypes types)
    {
        var comps = Obj.Components;
        if (comps.Count == _hookScanned) return _hooks;
        for (int i = _hookScanned; i < comps.Count; i++) _hooks |= types.Of(comps[i].GetType());
        _hookScanned = comps.Count;
        return _hooks;
    }

    public void Rescan()
    {
        Rb = Obj.GetComponent<Rigidbody>();
        Colliders.Clear();
        Obj.GetComponents(Colliders);
        foreach (var c in Colliders) c.Link = this;
        if (Rb is not null) Rb.Link = this;
        _shapeSignature = -1;
        foreach (var c in _made.Keys)
            if (!Colliders.Contains(c)) _made.Remove(c);
    }

    /// <summary>Brings the body in line with the object before a step: presence, shapes, settings and pose.</summary>
    public void SyncIn()
    {
        bool want = !Obj.IsDestroyed && Obj.ActiveInHierarchy && (Rb is not null || AnyEnabledCollider());
        if (!want)
        {
            if (Body is not null) RemoveBody();
            return;
        }
        if (Body is null) CreateBody();
        long sig = ShapeSignature();
        if (sig != _shapeSignature) RebuildShapes(sig);
        if (Obj.Transform.Version != _poseVersion)
        {
            Vector3 p = Obj.Transform.Position;
            Quaternion q = Obj.Transform.Rotation;
            if (Finite.Of(p) && Finite.Of(q))
            {
                // Each write moves the body in the broad phase's tree: an unchanged turn is not written again.
                Body!.Position = p.ToJ();
                var turn = q.ToJ();
                if (!SameTurn(Body.Orientation, turn)) Body.Orientation = turn;
            }
            else
            {
                _owner.Refuse(Obj, "pose", $"position {p}, rotation {q}");
                Obj.Transform.Position = Body!.Position.ToV();
                Obj.Transform.Rotation = Body.Orientation.ToQ();
            }
            _poseVersion = Obj.Transform.Version;
        }
    }

    /// <summary>
    /// Before a step: remembers the body's state and where its frozen position axes hold it.
    /// Frozen position axes are kept here rather than by the library: a body that may neither turn
    /// nor move along an axis gives a contact direction along that axis no effective mass, and the
    /// library's solver divides by it.
    /// </summary>
    public void BeginStep()
    {
        if (Body is null || Rb is null) return;
        _lastPosition = Body.Position;
        _lastOrientation = Body.Orientation;
        _lastVelocity = Body.Velocity;
        _lastAngularVelocity = Body.AngularVelocity;
        _pinnedAxes = Body.MotionType == MotionType.Dynamic ? Rb.Constraints & Freeze.Position : Freeze.None;
        if (_pinnedAxes == Freeze.None) return;
        _pinned = Body.Position;
        Body.Velocity = Pin(Body.Velocity, JVector.Zero);
    }

    /// <summary>After a step: puts frozen axes back, and a body the step left non-finite back to its last finite state.</summary>
    public void EndStep()
    {
        if (Body is null || Rb is null) return;
        if (!Finite.Of(Body.Position) || !Finite.Of(Body.Orientation) || !Finite.Of(Body.Velocity) || !Finite.Of(Body.AngularVelocity))
        {
            _owner.Refuse(Obj, "step", $"position {Body.Position}, velocity {Body.Velocity} after a physics step");
            RestoreLastState();
            return;
        }
        if (_pinnedAxes == Freeze.None) return;
        Body.Position = Pin(Body.Position, _pinned);
        Body.Velocity = Pin(Body.Velocity, JVector.Zero);
    }

    /// <summary>Puts the body back where it was before the step, at rest.</summary>
    public void RestoreLastState()
    {
        if (Body is null || Rb is null) return;
        Body.Position = _lastPosition;
        Body.Orientation = _lastOrientation;
        Body.Velocity = Finite.Of(_lastVelocity) ? _lastVelocity : JVector.Zero;
        Body.AngularVelocity = Finite.Of(_lastAngularVelocity) ? _lastAngularVelocity : JVector.Zero;
    }

    private JVector Pin(JVector v, JVector held) => new(
        (_pinnedAxes & Freeze.PositionX) != 0 ? held.X : v.X,
        (_pinnedAxes & Freeze.PositionY) != 0 ? held.Y : v.Y,
        (_pinnedAxes & Freeze.PositionZ) != 0 ? held.Z : v.Z);

    /// <summary>Copies a moving body's pose back to its object after a step.</summary>
    public void SyncOut()
    {
        if (Body is null || Rb is null) return;
        Obj.Transform.Position = Body.Position.ToV();
        if ((Rb.Constraints & Freeze.Rotation) != Freeze.Rotation)
            Obj.Transform.Rotation = Body.Orientation.ToQ();
        _poseVersion = Obj.Transform.Version;
    }

    private static bool SameTurn(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    private bool AnyEnabledCollider()
    {
        foreach (var c in Colliders) if (c.Enabled) return true;
        return false;
    }

    private long ShapeSignature()
    {
        long sig = 17;
        foreach (var c in Colliders)
            sig = sig * 31 + (c.Enabled ? c.Version * 2 + 1 : 0);
        Vector3 s = Vector3.Abs(Obj.Transform.LossyScale);
        sig = sig * 31 + BitConverter.SingleToInt32Bits(s.X);
        sig = sig * 31 + BitConverter.SingleToInt32Bits(s.Y);
        sig = sig * 31 + BitConverter.SingleToInt32Bits(s.Z);
        return sig;
    }

    private void CreateBody()
    {
        Body = _jw.CreateRigidBody();
        Body.Tag = this;
        _shapeSignature = -1;
        _poseVersion = -1;
        if (Rb is not null)
        {
            Body.Velocity = Rb.PendingVelocity.ToJ();
            Body.AngularVelocity = Rb.PendingAngularVelocity.ToJ();
        }
    }

    private void RemoveBody()
    {
        LetGoOfShapes();
        _jw.Remove(Body!);
        Body = null;
        _owner.DropPairsOf(this);
    }

    /// <summary>Lets go of a body whose library world is gone, without removing it from that world.</summary>
    public void Forget()
    {
        LetGoOfShapes();
        Body = null;
        if (Rb is not null && Rb.Link == this) Rb.Link = null;
        foreach (var c in Colliders) if (c.Link == this) c.Link = null;
    }

    // A body made again (the object switched off and on) gets new shapes, as it always has.
    private void LetGoOfShapes()
    {
        Shapes.Clear();
        _shapeColliders.Clear();
        _made.Clear();
    }

    public void Destroy()
    {
        if (Body is not null) RemoveBody();
        if (Rb is not null && Rb.Link == this) Rb.Link = null;
    }

    private void RebuildShapes(long sig)
    {
        var body = Body!;
        // One at a time, last first: the library's call for several shapes makes a set for them each time.
        for (int i = Shapes.Count - 1; i >= 0; i--) body.RemoveShape(Shapes[i], MassInertiaUpdateMode.Preserve);
        Shapes.Clear();
        _shapeColliders.Clear();
        Vector3 scale = Vector3.Abs(Obj.Transform.LossyScale);
        PhysicsMaterial? first = null;
        foreach (var c in Colliders)
        {
            if (!c.Enabled) continue;
            var shape = ShapeFor(c, scale);
            // Known before the shape enters the broad phase, whose pair filter asks for its collider.
            Shapes.Add(shape);
            _shapeColliders.Add(c);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            first ??= c.Material;
        }
        first ??= PhysicsMaterial.Default;
        body.Friction = MathF.Max(0f, first.Friction);
        body.Restitution = Math.Clamp(first.Bounciness, 0f, 1f);
        _shapeSignature = sig;
        ApplySettings();
        ApplyMass();
    }

    private RigidBodyShape ShapeFor(Collider c, Vector3 scale)
    {
        var source = new ShapeSource(SizeOf(c), c.Center, scale);
        if (_made.TryGetValue(c, out var made) && made.Source == source) return made.Shape;
        var shape = MakeShape(c, scale);
        _made[c] = (source, shape);
        return shape;
    }

    private static Vector3 SizeOf(Collider c) => c switch
    {
        BoxCollider b => b.Size,
        MeshCollider m => m.Size,
        SphereCollider s => new Vector3(s.Radius, 0f, 0f),
        CapsuleCollider k => new Vector3(k.Radius, k.Height, 0f),
        _ => Vector3.Zero,
    };

    private static RigidBodyShape MakeShape(Collider c, Vector3 scale)
    {
        const float min = 1e-3f;
        RigidBodyShape shape = c switch
        {
            BoxCollider b => new BoxShape(Max(b.Size * scale, min).ToJ()),
            MeshCollider m => new BoxShape(Max(m.Size * scale, min).ToJ()),
            SphereCollider s => new SphereShape(MathF.Max(s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), min)),
            CapsuleCollider k => MakeCapsule(k, scale),
            _ => throw new NotSupportedException(c.GetType().Name),
        };
        Vector3 offset = c.Center * scale;
        return offset == Vector3.Zero ? shape : new TransformedShape(shape, offset.ToJ());
    }

    private static RigidBodyShape MakeCapsule(CapsuleCollider k, Vector3 scale)
    {
        float r = MathF.Max(k.Radius * MathF.Max(scale.X, scale.Z), 1e-3f);
        float length = k.Height * scale.Y - 2 * r;
        return length > 1e-3f ? new CapsuleShape(r, length) : new SphereShape(r);
    }

    private static Vector3 Max(Vector3 v, float min) => Vector3.Max(v, new Vector3(min));

    public void ApplySettings()
    {
        if (Body is null) return;
        if (Rb is null)
        {
            Body.MotionType = MotionType.Static;
            return;
        }
        var wanted = Rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wanted) Body.MotionType = wanted;
        Body.AffectedByGravity = Rb.UseGravity;
        Body.AllowedMotion = ToAxes(Rb.Constraints);
        float damp = Math.Clamp(Rb.Drag * _owner.StepLength, 0f, 0.99f);
        Body.Damping = (damp, 0.05f);
    }

    public void ApplyMass()
    {
        if (Body is null || Rb is null || Rb.IsKinematic) return;
        if (Shapes.Count == 0) return;
        Body.SetMassInertia(Rb.Mass);
    }

    private static MotionAxes ToAxes(Freeze f)
    {
        // Position axes are held by BeginStep and EndStep.
        var axes = MotionAxes.All;
        if ((f & Freeze.RotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((f & Freeze.RotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((f & Freeze.RotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    public Vector3 ReadVelocity() => Body is null ? Rb!.PendingVelocity : Body.Velocity.ToV();
    public Vector3 ReadAngularVelocity() => Body is null ? Rb!.PendingAngularVelocity : Body.AngularVelocity.ToV();
    public void WriteVelocity(Vector3 v) { if (Body is not null) Body.Velocity = v.ToJ(); }

    public void WriteAngularVelocity(Vector3 v) { if (Body is not null) Body.AngularVelocity = v.ToJ(); }
}
