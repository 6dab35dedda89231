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

    public float Mass { get => _mass; set { _mass = MathF.Max(value, 1e-4f); Link?.ApplyMass(); } }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; Link?.ApplySettings(); } }
    public bool IsKinematic { get => _isKinematic; set { _isKinematic = value; Link?.ApplySettings(); } }
    public Freeze Constraints { get => _freeze; set { _freeze = value; Link?.ApplySettings(); } }

    /// <summary>Fraction of velocity lost per second (0 = none).</summary>
    public float Drag { get => _drag; set { _drag = Math.Clamp(value, 0f, 50f); Link?.ApplySettings(); } }

    public Vector3 Velocity
    {
        get => Link?.ReadVelocity() ?? _velocity;
        set { _velocity = value; Link?.WriteVelocity(value); }
    }

    public Vector3 AngularVelocity
    {
        get => Link?.ReadAngularVelocity() ?? _angularVelocity;
        set { _angularVelocity = value; Link?.WriteAngularVelocity(value); }
    }

    /// <summary>An instantaneous impulse: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / _mass;

    /// <summary>A velocity change that ignores mass.</summary>
    public void AddVelocityChange(Vector3 delta) => Velocity += delta;

    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    protected internal override void OnWake() => World.Physics.Track(Object);
    protected internal override void OnDestroyed() => World.Physics.Untrack(Object);
}
