using System.Numerics;

namespace Ringbow.Relay.Wire;

/// <summary>What an owner sends about one of its objects: pose, velocity, a few animation flags and one number of the game's own.</summary>
public struct ObjectState : IEquatable<ObjectState>
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;
    public byte Flags;
    /// <summary>A number the game puts in the state (an aim angle); finite, within <see cref="MaxCoordinate"/>.</summary>
    public float Value;

    /// <summary>Coordinates beyond this are refused: no level is that large.</summary>
    public const float MaxCoordinate = 100_000f;
    public const float MaxSpeed = 10_000f;

    public ObjectState(Vector3 position, Quaternion rotation, Vector3 velocity, byte flags, float value = 0f)
    {
        Position = position;
        Rotation = rotation;
        Velocity = velocity;
        Flags = flags;
        Value = value;
    }

    /// <summary>The pose exactly; the velocity, used only to extrapolate and animate, in half precision.</summary>
    public readonly void Write(WireWriter w) => w.Vec3(Position).Quat(Rotation).HalfVec3(Velocity).U8(Flags).F32(Value);

    /// <summary>Reads a state; an insane one (huge, or a rotation far from unit length) fails the reader.</summary>
    public static ObjectState Read(ref WireReader r)
    {
        var s = new ObjectState(r.Vec3(), r.Quat(), r.HalfVec3(), r.U8(), r.F32());
        if (!r.Failed && !s.IsSane) r.Fail();
        return s;
    }

    /// <summary>Whether a reader would take this state: a sane pose, a velocity and value in range.</summary>
    public readonly bool IsSane
        => PoseIsSane(Position, Rotation) && InRange(Velocity, MaxSpeed) && float.IsFinite(Value) && MathF.Abs(Value) <= MaxCoordinate;

    public static bool PoseIsSane(Vector3 position, Quaternion rotation)
    {
        float len = rotation.LengthSquared();
        return InRange(position, MaxCoordinate) && len > 0.25f && len < 2.25f;
    }

    private static bool InRange(Vector3 v, float limit)
        => MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    public readonly bool Equals(ObjectState o)
        => Position == o.Position && Rotation == o.Rotation && Velocity == o.Velocity && Flags == o.Flags && Value.Equals(o.Value);

    public override readonly bool Equals(object? obj) => obj is ObjectState o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation, Velocity, Flags, Value);

    public static bool operator ==(ObjectState a, ObjectState b) => a.Equals(b);
    public static bool operator !=(ObjectState a, ObjectState b) => !a.Equals(b);
}
