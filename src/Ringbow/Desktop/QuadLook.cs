using System.Numerics;

namespace Ringbow.Desktop;

/// <summary>
/// How the world's shader draws one quad: lit or not, flashing white or not, and whether its texture
/// coordinates count whole tiles of one of the pass's <see cref="MaxTiles"/> tiled pictures (so a tiled
/// strip is one quad). Carried in the quad's normal, as small whole numbers over a z of 1: raylib keeps only
/// the normal's direction, and the shader reads the numbers back as x/z and y/z.
/// </summary>
public readonly record struct QuadLook(bool Unlit, bool Flash, int Tile = QuadLook.NoTile)
{
    public const int NoTile = -1;
    public const int MaxTiles = 16;

    public static readonly QuadLook Lit = new(false, false);

    public Vector3 Normal => new((Unlit ? 1 : 0) + (Flash ? 2 : 0), Tile + 1, 1);

    /// <summary>What the shader reads from a normal raylib has scaled to unit length.</summary>
    public static QuadLook Read(Vector3 normal)
    {
        if (normal.Z <= 0) return Lit;
        int look = (int)MathF.Round(normal.X / normal.Z), tile = (int)MathF.Round(normal.Y / normal.Z) - 1;
        return new QuadLook((look & 1) != 0, (look & 2) != 0, tile);
    }
}
