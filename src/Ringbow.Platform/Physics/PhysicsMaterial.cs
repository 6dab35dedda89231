namespace Ringbow.Platform.Physics;

/// <summary>Surface response of a collider: bounciness 0..1 and friction ≥ 0.</summary>
public sealed record PhysicsMaterial(float Bounciness = 0f, float Friction = 0.2f)
{
    public static readonly PhysicsMaterial Default = new();
    public static readonly PhysicsMaterial Frictionless = new(0f, 0f);
}
