using Ringbow.Platform.Maths;

namespace Ringbow.Platform.Rendering;

/// <summary>Text standing in the world at its object's position, in its object's plane (damage numbers, price labels).</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Glyph height in world units.</summary>
    public float Height { get; set; } = 0.4f;
    public Rgba Color { get; set; } = Rgba.White;
    public int SortingOrder { get; set; } = 50;
}
