using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Resources;

namespace Ringbow.Desktop;

/// <summary>One quad of a sprite in its object's local XY plane, with texture coordinates (v = 0 at the top row).</summary>
public readonly record struct SpriteQuad(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax);

/// <summary>Where sprite quads lie: their local rectangles, tiled strips, and the world matrix they are carried by.</summary>
public static class SpriteGeometry
{
    /// <summary>The sprite's rectangle around its pivot, in world units.</summary>
    public static SpriteQuad Single(SpriteAsset sprite)
    {
        var min = new Vector2(-sprite.WorldPivotX, -sprite.WorldPivotY);
        var max = min + new Vector2(sprite.WorldWidth, sprite.WorldHeight);
        return new SpriteQuad(min, max, Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// A strip of <paramref name="size"/> centred on its object, like the collider it dresses, covered with
    /// whole tiles from its top-left corner; the tiles on the right and bottom edges are cropped.
    /// </summary>
    public static void Tiled(Vector2 size, float tileWidth, float tileHeight, List<SpriteQuad> into)
    {
        if (size.X <= 0 || size.Y <= 0 || tileWidth <= 0 || tileHeight <= 0) return;
        float left = -size.X / 2, top = size.Y / 2, bottom = -size.Y / 2;
        int cols = (int)MathF.Ceiling(size.X / tileWidth - 1e-4f);
        int rows = (int)MathF.Ceiling(size.Y / tileHeight - 1e-4f);
        for (int r = 0; r < rows; r++)
        {
            float y1 = top - r * tileHeight;
            float y0 = MathF.Max(bottom, y1 - tileHeight);
            float v1 = (y1 - y0) / tileHeight;
            for (int c = 0; c < cols; c++)
            {
                float x0 = left + c * tileWidth;
                float x1 = MathF.Min(-left, x0 + tileWidth);
                float u1 = (x1 - x0) / tileWidth;
                into.Add(new SpriteQuad(new Vector2(x0, y0), new Vector2(x1, y1), Vector2.Zero, new Vector2(u1, v1)));
            }
        }
    }

    /// <summary>
    /// The strip <see cref="Tiled"/> covers, as one quad whose texture coordinates count tiles from its
    /// top-left corner (u across, v down), for a shader that repeats the tile; null where it covers nothing.
    /// </summary>
    public static SpriteQuad? Strip(Vector2 size, float tileWidth, float tileHeight)
    {
        if (size.X <= 0 || size.Y <= 0 || tileWidth <= 0 || tileHeight <= 0) return null;
        return new SpriteQuad(-size / 2, size / 2, Vector2.Zero, new Vector2(size.X / tileWidth, size.Y / tileHeight));
    }

    /// <summary>The object's local-to-world matrix (row vectors: p * M), scale then rotation then position, up the parent chain.</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale)
                    * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                    * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * WorldMatrix(t.Parent);
    }

    /// <summary>
    /// A world point in raylib's right-handed frame. The game's axes are left-handed (+z forward),
    /// so z is mirrored; the picture comes out the same.
    /// </summary>
    public static Vector3 ToGl(Vector3 world) => new(world.X, world.Y, -world.Z);
}
