using System.Numerics;

namespace Ringbow.Platform.Physics;

/// <summary>
/// Makes its object move under physics. The object's colliders become the body's shapes.
/// Values set before the body exists (it is made at the end of the frame the object went live) are kept and applied then.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Freeze _freeze;
    private float _drag;

    internal BodyLink? Link;

    public float Mass { get => _mass; set { if (!float.IsFinite(value)) return; _mass = MathF.Max(value, 1e-4f); Link?.ApplyMass(); } }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; Link?.ApplySettings(); } }
    public bool IsKinematic { get => _isKinematic; set { _isKinematic = value; Link?.ApplySettings(); } }
    public Freeze Constraints { get => _freeze; set { _freeze = value; Link?.ApplySettings(); } }

    /// <summary>Fraction of velocity lost per second (0 = none).</summary>
    public float Drag { get => _drag; set { if (float.IsNaN(value)) return; _drag = Math.Clamp(value, 0f, 50f); Link?.ApplySettings(); } }

    /// <summary>Velocity in units per second; a non-finite value is refused (logged and counted) and the velocity kept.</summary>
    public Vector3 Velocity
    {
        get => Link?.ReadVelocity() ?? _velocity;
        set
        {
            if (!Accept(value, "velocity")) return;
            _velocity = value;
            Link?.WriteVelocity(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Link?.ReadAngularVelocity() ?? _angularVelocity;
        set
        {
            if (!Accept(value, "angular velocity")) return;
            _angularVelocity = value;
            Link?.WriteAngularVelocity(value);
        }
    }

    /// <summary>An instantaneous impulse: the velocity changes by impulse / mass. A non-finite impulse is refused.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Accept(impulse, "impulse")) Velocity += impulse / _mass;
    }

    /// <summary>A velocity change that ignores mass. A non-finite change is refused.</summary>
    public void AddVelocityChange(Vector3 delta)
    {
        if (Accept(delta, "velocity change")) Velocity += delta;
    }

    private bool Accept(Vector3 v, string what)
    {
        if (Finite.Of(v)) return true;
        World.Physics.Refuse(Object, what, v.ToString());
        return false;
    }

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    protected internal override void OnWake() => World.Physics.Track(Object);
    protected internal override void OnDestroyed() => World.Physics.Untrack(Object);
}
