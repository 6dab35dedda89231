using System.Numerics;

namespace Ringbow.Net.Wire;

/// <summary>What an owner sends about one of its objects: pose, velocity and a few animation flags.</summary>
public struct ObjectState : IEquatable<ObjectState>
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;
    public byte Flags;

    /// <summary>Coordinates beyond this are refused: no level is that large.</summary>
    public const float MaxCoordinate = 100_000f;
    public const float MaxSpeed = 10_000f;

    public ObjectState(Vector3 position, Quaternion rotation, Vector3 velocity, byte flags)
    {
        Position = position;
        Rotation = rotation;
        Velocity = velocity;
        Flags = flags;
    }

    public readonly void Write(WireWriter w) => w.Vec3(Position).Quat(Rotation).Vec3(Velocity).U8(Flags);

    /// <summary>Reads a state; an insane one (huge, or a rotation far from unit length) fails the reader.</summary>
    public static ObjectState Read(ref WireReader r)
    {
        var s = new ObjectState(r.Vec3(), r.Quat(), r.Vec3(), r.U8());
        if (!r.Failed && !(PoseIsSane(s.Position, s.Rotation) && InRange(s.Velocity, MaxSpeed))) r.Fail();
        return s;
    }

    public static bool PoseIsSane(Vector3 position, Quaternion rotation)
    {
        float len = rotation.LengthSquared();
        return InRange(position, MaxCoordinate) && len > 0.25f && len < 2.25f;
    }

    private static bool InRange(Vector3 v, float limit)
        => MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    public readonly bool Equals(ObjectState o)
        => Position == o.Position && Rotation == o.Rotation && Velocity == o.Velocity && Flags == o.Flags;

    public override readonly bool Equals(object? obj) => obj is ObjectState o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation, Velocity, Flags);

    public static bool operator ==(ObjectState a, ObjectState b) => a.Equals(b);
    public static bool operator !=(ObjectState a, ObjectState b) => !a.Equals(b);
}
