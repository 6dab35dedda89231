/*
 * Checks the quads that SpriteGeometry makes for tiled sprites and the drawing options that
 * QuadLook carries in a normal. The tile list from Tiled serves as the reference for the single
 * quad from Strip, so both must agree on bounds and texture coordinates. Each look is turned into
 * a normal, scaled in single precision and read back.
 */
using System.Numerics;
using Ringbow.Desktop;

namespace Ringbow.Tests.Drawing;

public class WorldGeometryTests
{
    [Theory]
    [InlineData(4f, 1f, 1f, 1f)]
    [InlineData(3.5f, 2.25f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 2f)]
    [InlineData(10f, 3f, 1.5f, 0.75f)]
    public void A_strip_is_one_quad_over_its_tiles_counting_them_from_the_top_left(float w, float h, float tw, float th)
    {
        var size = new Vector2(w, h);
        var tiles = new List<SpriteQuad>();
        SpriteGeometry.Tiled(size, tw, th, tiles);
        var strip = SpriteGeometry.Strip(size, tw, th)!.Value;

        Assert.Equal(new Vector2(tiles.Min(t => t.Min.X), tiles.Min(t => t.Min.Y)), strip.Min);
        Assert.Equal(new Vector2(tiles.Max(t => t.Max.X), tiles.Max(t => t.Max.Y)), strip.Max);
        Assert.Equal(Vector2.Zero, strip.UvMin);
        // Each tile's corner, in tiles from the strip's top-left corner, is where its picture starts again.
        foreach (var t in tiles)
        {
            float u = (t.Min.X - strip.Min.X) / (strip.Max.X - strip.Min.X) * strip.UvMax.X;
            // v is measured down from the top edge, because y grows upward while tiles count from
            // the top left.
            float v = (strip.Max.Y - t.Max.Y) / (strip.Max.Y - strip.Min.Y) * strip.UvMax.Y;
            Assert.Equal(MathF.Round(u), u, 3);
            Assert.Equal(MathF.Round(v), v, 3);
            // A cut tile shows only part of its picture: at width 3.5 with tiles 1 wide, the last
            // starts at u = 3 and ends at min(1, 3.5 − 3) = 0.5.
            Assert.Equal(t.UvMax.X, Math.Min(1f, strip.UvMax.X - MathF.Round(u)), 3);
            Assert.Equal(t.UvMax.Y, Math.Min(1f, strip.UvMax.Y - MathF.Round(v)), 3);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(2f, 0f, 1f, 1f)]
    [InlineData(2f, 1f, 0f, 1f)]
    [InlineData(2f, 1f, 1f, -1f)]
    public void A_strip_of_nothing_has_no_quad(float w, float h, float tw, float th)
        => Assert.Null(SpriteGeometry.Strip(new Vector2(w, h), tw, th));

    // raylib scales a normal to unit length in single precision before it reaches the shader.
    private static Vector3 AsRaylibKeepsIt(Vector3 n)
    {
        float length = MathF.Sqrt(n.X * n.X + n.Y * n.Y + n.Z * n.Z);
        float inverse = 1f / length;
        return new Vector3(n.X * inverse, n.Y * inverse, n.Z * inverse);
    }

    /// <summary>
    /// The tile loop starts at NoTile, so the untiled case is covered too, and it stops at MaxTiles
    /// − 1, the highest index tested.
    /// </summary>
    public static TheoryData<bool, bool, int> Looks()
    {
        var data = new TheoryData<bool, bool, int>();
        foreach (bool unlit in new[] { false, true })
            foreach (bool flash in new[] { false, true })
                for (int tile = QuadLook.NoTile; tile < QuadLook.MaxTiles; tile++)
                    data.Add(unlit, flash, tile);
        return data;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_quads_look_survives_its_normal_being_scaled_to_unit_length(bool unlit, bool flash, int tile)
    {
        var look = new QuadLook(unlit, flash, tile);
        Assert.Equal(look, QuadLook.Read(AsRaylibKeepsIt(look.Normal)));
    }

    [Fact]
    public void A_plain_normal_reads_as_lit_and_untiled()
    {
        Assert.Equal(QuadLook.Lit, QuadLook.Read(new Vector3(0, 0, 1)));
        // The zero normal goes straight to Read, because scaling it to unit length would give 0 ×
        // infinity, which is NaN.
        Assert.Equal(QuadLook.Lit, QuadLook.Read(Vector3.Zero));
    }
}
