using System.Numerics;
using Ringbow.Platform.Maths;

namespace Ringbow.Platform.Rendering;

/// <summary>A perspective camera looking along its object's forward axis (+z).</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 200f;
    public Rgba Background { get; set; } = new(0.45f, 0.65f, 0.9f);

    /// <summary>The main camera draws the world and carries the HUD.</summary>
    public bool IsMain { get; set; } = true;

    private ScreenInfo Screen => World.Screen;

    /// <summary>A ray from the camera through a point of the screen (logical units, origin bottom-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float nx = screen.X / Screen.Width * 2f - 1f;
        float ny = screen.Y / Screen.Height * 2f - 1f;
        var local = new Vector3(nx * tan * Screen.Aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return (Transform.Position, dir);
    }

    /// <summary>The screen point of a world point (logical units); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rel = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        if (MathF.Abs(rel.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float nx = rel.X / (rel.Z * tan * Screen.Aspect);
        float ny = rel.Y / (rel.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, rel.Z);
    }

    /// <summary>Visible height in world units at a distance in front of the camera.</summary>
    public float VisibleHeightAt(float distance) => 2f * distance * MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
}
