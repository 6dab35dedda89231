using System.Numerics;

namespace Ringbow.Platform.Physics;

/// <summary>A collision shape on a scene object. Solid colliders push; triggers only report overlaps.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial _material = PhysicsMaterial.Default;
    private Vector3 _center;

    internal int Version;

    /// <summary>Stable number within the world, used to order contact reports.</summary>
    internal int Id;

    /// <summary>The body this collider is a shape of, once the physics has seen it.</summary>
    internal BodyLink? Link;

    /// <summary>Offset of the shape from the object's origin, in the object's local units.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }

    public PhysicsMaterial Material { get => _material; set { _material = value ?? PhysicsMaterial.Default; Changed(); } }

    /// <summary>The rigid body on the same object, if any.</summary>
    public Rigidbody? AttachedRigidbody => Object.GetComponent<Rigidbody>();

    protected void Changed()
    {
        Version++;
        if (Object is not null && Object.Live) World.Physics.MarkDirty(Object);
    }

    protected internal override void OnWake() => World.Physics.Track(Object);
    protected internal override void OnDestroyed() => World.Physics.Untrack(Object);
}

/// <summary>An axis-aligned box in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
}

/// <summary>A capsule standing along the object's y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }
}

/// <summary>A collider fitted to a sprite's bounds (a thin box of the sprite's size).</summary>
public sealed class MeshCollider : Collider
{
    private Vector3 _size = new(1, 1, 0.2f);
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }
}
