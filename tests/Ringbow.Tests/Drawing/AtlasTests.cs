/*
 * Checks how pictures are packed into one atlas image. AtlasImage.Pack is tried with made-up
 * pictures for placement, borders, overlap and refusals; SpriteAtlas is then built from the game's
 * own sprites and asked for frames, the extra picture and the white patch. Most of the checks go
 * through AssertDrawnWithBorder, which compares the atlas pixel by pixel with the source picture
 * and its repeated edges.
 */
using Ringbow.Desktop;
using Ringbow.Platform.Resources;

namespace Ringbow.Tests.Drawing;

public class AtlasTests
{
    /// <summary>
    /// The library is loaded on first use and then shared, so tests with made-up pictures do not
    /// need it.
    /// </summary>
    private static readonly Lazy<AssetLibrary> Game = new(() => AssetLibrary.FromAssembly(typeof(Ringbow.Game.GameContent).Assembly));

    // Every pixel a different colour, so a misplaced or flipped copy shows.
    private static AtlasPicture Numbered(int w, int h, int seed)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            // Red and green together carry the pixel's index, which stays unique up to 65536
            // pixels, and blue carries the picture's seed. With seed 2, pixel 300 gets red 118
            // (374 less 256), green 1, blue 2 and alpha 249.
            rgba[i * 4] = (byte)(seed * 37 + i);
            rgba[i * 4 + 1] = (byte)(i >> 8);
            rgba[i * 4 + 2] = (byte)seed;
            rgba[i * 4 + 3] = (byte)(255 - i % 7);
        }
        return new AtlasPicture(w, h, rgba);
    }

    private static uint Pixel(byte[] rgba, int width, int x, int y) => BitConverter.ToUInt32(rgba, (y * width + x) * 4);

    // The picture's own pixels at its region, and each border pixel a copy of the nearest edge pixel.
    private static void AssertDrawnWithBorder(AtlasImage atlas, AtlasRegion at, AtlasPicture picture)
    {
        for (int y = -AtlasImage.Border; y < picture.Height + AtlasImage.Border; y++)
            for (int x = -AtlasImage.Border; x < picture.Width + AtlasImage.Border; x++)
            {
                // Clamping turns a border position into the nearest edge pixel: in a picture 3
                // wide, x = -1 reads column 0 and x = 3 reads column 2.
                uint want = Pixel(picture.Rgba, picture.Width, Math.Clamp(x, 0, picture.Width - 1), Math.Clamp(y, 0, picture.Height - 1));
                Assert.True(want == Pixel(atlas.Rgba, atlas.Width, at.X + x, at.Y + y), $"pixel ({x}, {y}) of a {picture.Width}x{picture.Height} picture at ({at.X}, {at.Y})");
            }
    }

    [Theory]
    [InlineData(new[] { 1 }, new[] { 1 })]
    [InlineData(new[] { 3, 5, 16, 2 }, new[] { 2, 7, 16, 30 })]
    [InlineData(new[] { 64, 64, 64, 64, 64 }, new[] { 62, 62, 62, 62, 62 })]
    [InlineData(new[] { 200, 1, 9, 9, 9, 9, 9, 9 }, new[] { 3, 150, 9, 9, 9, 9, 9, 9 })]
    public void Each_picture_lands_whole_with_a_border_of_its_edge_and_none_overlap(int[] widths, int[] heights)
    {
        // The index serves as the seed, so a picture put in another's region shows in the blue
        // byte.
        var pictures = widths.Select((w, i) => Numbered(w, heights[i], i)).ToArray();
        var atlas = AtlasImage.Pack(pictures, 4096);

        // A power of two has a single bit set, so this is zero for 64 & 63 but not for 96 & 95,
        // which leaves 64.
        Assert.Equal(0, atlas.Width & (atlas.Width - 1));
        Assert.Equal(0, atlas.Height & (atlas.Height - 1));
        Assert.Equal(pictures.Length, atlas.Regions.Count);
        for (int i = 0; i < pictures.Length; i++)
        {
            var r = atlas.Regions[i];
            Assert.Equal((pictures[i].Width, pictures[i].Height), (r.Width, r.Height));
            Assert.True(r.X >= AtlasImage.Border && r.Y >= AtlasImage.Border
                        && r.X + r.Width + AtlasImage.Border <= atlas.Width && r.Y + r.Height + AtlasImage.Border <= atlas.Height, $"picture {i} at {r} leaves the atlas");
            AssertDrawnWithBorder(atlas, r, pictures[i]);
            for (int j = 0; j < i; j++)
            {
                var o = atlas.Regions[j];
                int b = AtlasImage.Border;
                // Both pictures are widened by the border, so at least 2 * b pixels lie between
                // them on one axis. Borders may touch, which is why the comparisons allow
                // equality.
                bool apart = r.X + r.Width + b <= o.X - b || o.X + o.Width + b <= r.X - b || r.Y + r.Height + b <= o.Y - b || o.Y + o.Height + b <= r.Y - b;
                Assert.True(apart, $"pictures {j} ({o}) and {i} ({r}) overlap with their borders");
            }
        }
    }

    [Fact]
    public void Pictures_that_cannot_fit_are_refused_with_the_limit()
    {
        // Here a single picture is already wider than the limit of 64.
        var e = Assert.Throws<InvalidOperationException>(() => AtlasImage.Pack([Numbered(100, 10, 0), Numbered(100, 10, 1)], 64));
        Assert.Contains("64x64", e.Message);
        // Each of these would fit alone, but together they need 40 * 900 = 36000 pixels and the
        // limit allows 128 * 128 = 16384.
        Assert.Throws<InvalidOperationException>(() => AtlasImage.Pack([.. Enumerable.Range(0, 40).Select(i => Numbered(30, 30, i))], 128));
    }

    /// <summary>
    /// 2x2 needs 16 bytes and gets 15. The zero width agrees with its empty buffer and is refused
    /// all the same, and so is the negative height.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(0, 2, 0)]
    [InlineData(3, -1, 12)]
    public void A_picture_whose_pixels_do_not_match_its_size_is_refused(int w, int h, int bytes)
        => Assert.Throws<ArgumentException>(() => AtlasImage.Pack([new AtlasPicture(w, h, new byte[bytes])], 64));

    [Fact]
    public void Every_frame_of_the_game_is_in_the_atlas_exactly_as_drawn()
    {
        var atlas = new SpriteAtlas(Game.Value);
        int frames = 0;
        foreach (var sprite in Game.Value.Sprites)
            foreach (var animation in sprite.AnimationOrder)
                for (int i = 0; i < animation.Frames.Count; i++, frames++)
                    AssertDrawnWithBorder(atlas.Image, atlas.Frame(sprite, animation, i), new AtlasPicture(sprite.Width, sprite.Height, animation.Frames[i].Rgba));
        // The loops would pass without checking anything if the library held no sprites, so the
        // number of frames is checked too.
        Assert.True(frames > 100, $"only {frames} frames");
    }

    [Fact]
    public void The_extra_picture_and_the_white_patch_are_packed_beside_the_frames()
    {
        var font = Numbered(128, 64, 9);
        var atlas = new SpriteAtlas(Game.Value, font);
        AssertDrawnWithBorder(atlas.Image, atlas.Extra!.Value, font);
        var white = atlas.White;
        // Runs one pixel past the patch on every side, so the border has to be white as well.
        // uint.MaxValue is four bytes of 255: opaque white.
        for (int y = white.Y - 1; y <= white.Y + white.Height; y++)
            for (int x = white.X - 1; x <= white.X + white.Width; x++)
                Assert.Equal(uint.MaxValue, Pixel(atlas.Image.Rgba, atlas.Image.Width, x, y));
        Assert.Null(new SpriteAtlas(Game.Value).Extra);
    }

    [Fact]
    public void A_frame_past_the_end_is_the_last_one_and_another_librarys_animation_is_refused()
    {
        var atlas = new SpriteAtlas(Game.Value);
        Assert.True(Game.Value.TryGetSprite("Sprites/spr_player", out var archer));
        var run = archer.Animations["run"];
        // An index out of range is clamped and does not wrap or throw: three past the end gives
        // the last frame, and -1 gives the first.
        Assert.Equal(atlas.Frame(archer, run, run.Frames.Count - 1), atlas.Frame(archer, run, run.Frames.Count + 3));
        Assert.Equal(atlas.Frame(archer, run, 0), atlas.Frame(archer, run, -1));

        // Made by hand and so never packed. The error has to name the animation that was asked
        // for.
        var stranger = new SpriteAnimation("walk", 4, [new SpriteFrame(new byte[4])]);
        var e = Assert.Throws<InvalidOperationException>(() => atlas.Frame(archer, stranger, 0));
        Assert.Contains("walk", e.Message);
    }
}
