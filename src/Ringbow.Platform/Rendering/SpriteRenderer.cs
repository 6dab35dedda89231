using Ringbow.Platform.Maths;

namespace Ringbow.Platform.Rendering;

/// <summary>Draws a sprite as a quad in its object's plane, mirrored by the sign of the object's x scale.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>Resource path of the sprite ("Sprites/spr_...").</summary>
    public string Sprite { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Higher orders draw later (on top); ties by distance from the camera, far first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Tiles the sprite over this size in world units instead of drawing it once (ground strips); zero for none.</summary>
    public System.Numerics.Vector2 TiledSize { get; set; }

    /// <summary>Animation to show when there is no animator (or it names none).</summary>
    public string Animation { get; set; } = "";

    /// <summary>A short flash of colour the renderer mixes in until this time (hit feedback).</summary>
    public double FlashUntil { get; set; }
}
