using Ringbow.Platform.Maths;

namespace Ringbow.Platform.Rendering;

/// <summary>A 2D light: the global one sets the world's brightness; point lights add a soft glow around their object.</summary>
public sealed class Light2D : Component
{
    public bool Global { get; set; }
    public float Intensity { get; set; } = 1f;
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Radius of a point light's glow in world units.</summary>
    public float Radius { get; set; } = 3f;
}
