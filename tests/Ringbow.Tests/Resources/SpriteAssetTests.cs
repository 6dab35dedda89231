/*
 * Checks the sprite text format and the sprites built into the game. One group of tests parses
 * short inline texts with a small fixture palette and looks at pixel order, defaults and error
 * positions. The other reads the library loaded from the game assembly and holds it to fixed
 * names, sizes and frame counts. That library is loaded on first use and shared between tests, so
 * they must only read it.
 */
using Ringbow.Platform.Resources;
using Xunit;

namespace Ringbow.Tests.Resources;

public class SpriteAssetTests
{
    /// <summary>
    /// The assembly is found by name, so it has to be deployed with the tests. Lazy keeps an
    /// exception thrown by its factory, so one failed load fails each test that uses the library.
    /// </summary>
    private static readonly Lazy<AssetLibrary> GameLibrary =
        new(() => AssetLibrary.FromAssembly(System.Reflection.Assembly.Load("Ringbow.Game")));

    /// <summary>
    /// Covers both colour forms: six digits give full alpha, so r is 255, 0, 0, 255, while eight
    /// digits carry their own, so g ends in hex 80, which is 128. Text after a # is skipped, on a
    /// line of its own or behind a colour.
    /// </summary>
    private const string FixturePalette = "# test\nr FF0000\ng 00FF0080  # half green\n";

    [Fact]
    public void EveryEmbeddedSpriteParses()
    {
        var sprites = GameLibrary.Value.Sprites.ToList();
        Assert.NotEmpty(sprites);
        foreach (var sprite in sprites)
        {
            Assert.StartsWith("Sprites/", sprite.Path);
            Assert.True(sprite.Animations.Count >= 1, sprite.Path);
            foreach (var animation in sprite.Animations.Values)
            {
                Assert.True(animation.Fps > 0, $"{sprite.Path}/{animation.Name}");
                Assert.NotEmpty(animation.Frames);
                // Each pixel takes four bytes, so a 16 by 24 sprite needs 1536 in each frame.
                Assert.All(animation.Frames, f => Assert.Equal(sprite.Width * sprite.Height * 4, f.Rgba.Length));
            }
        }
    }

    [Fact]
    public void InlineFixtureMapsPaletteCharactersToRgbaTopRowFirst()
    {
        var palette = Palette.Parse(FixturePalette);
        var sprite = SpriteParser.Parse("Sprites/spr_fixture",
            "size 2 2\npivot 1 0\nanim default 1\nrg\n.r\n", palette);

        Assert.Equal((2, 2, 1, 0), (sprite.Width, sprite.Height, sprite.PivotX, sprite.PivotY));
        // The rows "rg" and ".r" come out in file order: red and half-green first, then a
        // transparent pixel and red. Flipping the rows would put the transparent pixel first.
        byte[] expected =
        [
            255, 0, 0, 255, 0, 255, 0, 128,
            0, 0, 0, 0, 255, 0, 0, 255,
        ];
        Assert.Equal(expected, sprite.Animations["default"].Frames[0].Rgba);
        // Sixteen pixels make one world unit, so a width of 2 pixels is 0.125.
        Assert.Equal(2 / 16f, sprite.WorldWidth);
    }

    [Fact]
    public void FramesAndAnimationsKeepFileOrder()
    {
        // The blank line splits idle into two frames, r and then g, while a new anim line closes
        // the animation before it.
        var sprite = SpriteParser.Parse("Sprites/spr_fixture",
            "size 1 1\nanim idle 2\nr\n\ng\nanim run 10.5\ng\n", Palette.Parse(FixturePalette));

        Assert.Equal(["idle", "run"], sprite.AnimationOrder.Select(a => a.Name));
        // No animation here is called default, and the one used is idle, which stands first in the
        // text.
        Assert.Same(sprite.Animations["idle"], sprite.DefaultAnimation);
        Assert.Equal(10.5f, sprite.Animations["run"].Fps);
        var idle = sprite.Animations["idle"].Frames;
        Assert.Equal(2, idle.Count);
        // Byte 0 is red and byte 1 is green, so these two checks prove that the r frame comes
        // before the g frame.
        Assert.Equal(255, idle[0].Rgba[0]);
        Assert.Equal(255, idle[1].Rgba[1]);
        // the pivot defaults to the bottom centre
        Assert.Equal((0, 0), (sprite.PivotX, sprite.PivotY));
    }

    [Theory]
    [InlineData("size 2 2\nanim a 1\nrr\nrrr\n", 4)]          // wrong row width
    [InlineData("size 2 2\nanim a 1\nrr\nrx\n", 4)]           // unknown palette character
    [InlineData("anim a 1\nrr\nrr\n", 1)]                     // missing size
    [InlineData("# c\nsize 2 2\nanim a 1\nrr\nrr\n\nrr\n", 7)] // short frame
    [InlineData("size 2 2\nanim a 1\nrr\nrr\nrr\n", 5)]       // a frame with too many rows
    [InlineData("size 2 2\npivot 1 0\n", 2)]                  // no animation
    [InlineData("size 2 2\nanim a 1\nanim b 1\nrr\nrr\n", 2)] // an animation without frames
    public void MalformedSpriteThrowsNamingFileAndLine(string text, int line)
    {
        var ex = Assert.Throws<FormatException>(
            () => SpriteParser.Parse("Sprites/spr_bad", text, Palette.Parse(FixturePalette)));
        // The parser is given a path without an extension and adds .txt itself, so the message
        // names the file as it is on disk.
        Assert.Contains("Sprites/spr_bad.txt", ex.Message);
        Assert.Contains($"line {line}:", ex.Message);
    }

    [Fact]
    public void BadFileInALibraryNamesThatFile()
    {
        var texts = new Dictionary<string, string>
        {
            ["spr_ok"] = "size 1 1\nanim default 1\nr\n",
            ["spr_broken"] = "size 1 1\nanim default 1\nq\n",
        };
        var ex = Assert.Throws<FormatException>(() => AssetLibrary.FromTexts(FixturePalette, texts));
        Assert.Contains("Sprites/spr_broken.txt, line 3", ex.Message);
    }

    /// <summary>
    /// Changing the size or the frame count of a sprite listed here means changing its row too. A
    /// sprite without a row is still parsed by EveryEmbeddedSpriteParses.
    /// </summary>
    [Theory]
    [InlineData("spr_player", 16, 24, "idle:2 run:6")]
    [InlineData("spr_arco", 8, 16, "default:1")]
    [InlineData("spr_tiro", 16, 4, "default:1")]
    [InlineData("spr_chao", 16, 16, "default:1")]
    [InlineData("spr_chaoFundo", 16, 16, "default:1")]
    [InlineData("spr_chaoBorda", 16, 16, "default:1")]
    [InlineData("spr_plataforma", 16, 8, "default:1")]
    [InlineData("spr_cipo", 8, 16, "default:1")]
    [InlineData("spr_ceu", 4, 64, "default:1")]
    [InlineData("spr_nuvem", 48, 16, "default:1")]
    [InlineData("spr_estrela", 3, 3, "default:2")]
    [InlineData("spr_passaro", 8, 6, "default:2")]
    [InlineData("spr_sol", 24, 24, "default:1")]
    [InlineData("spr_lua", 16, 16, "default:1")]
    [InlineData("spr_tocha", 6, 16, "default:3")]
    [InlineData("spr_teleportador", 24, 32, "default:4")]
    [InlineData("spr_gaiola", 24, 24, "default:1")]
    [InlineData("spr_onca", 24, 14, "idle:2")]
    [InlineData("spr_arvore", 32, 48, "default:1")]
    [InlineData("spr_arbusto", 16, 10, "default:1")]
    [InlineData("spr_pedra", 12, 8, "default:1")]
    [InlineData("spr_drone", 16, 12, "default:2")]
    [InlineData("spr_lenhador", 16, 24, "idle:2 atk:3 semMachado:2")]
    [InlineData("spr_machado", 12, 12, "default:1")]
    [InlineData("spr_mineiro", 16, 22, "idle:2 run:4")]
    [InlineData("spr_vidaBarraInimigo", 16, 2, "default:1")]
    [InlineData("spr_vidaBarraInimigoFundo", 16, 2, "default:1")]
    [InlineData("spr_caminhao", 64, 40, "idle:2 bola:4")]
    [InlineData("spr_heli", 64, 32, "default:2 descer:2 sobe:2")]
    [InlineData("spr_gancho", 8, 12, "default:1")]
    [InlineData("spr_tiroHeli", 8, 4, "default:1")]
    [InlineData("spr_trator", 64, 40, "default:2")]
    [InlineData("spr_tratorPa", 24, 16, "default:1")]
    [InlineData("spr_mech", 64, 96, "idle:2")]
    [InlineData("spr_cometa", 12, 12, "default:2")]
    [InlineData("spr_bau", 16, 12, "default:1")]
    [InlineData("spr_moeda", 8, 8, "default:4")]
    [InlineData("spr_item01", 16, 16, "default:1")]
    [InlineData("spr_item02", 16, 16, "default:1")]
    [InlineData("spr_item03", 16, 16, "default:1")]
    [InlineData("spr_item04", 16, 16, "default:1")]
    [InlineData("spr_item05", 16, 16, "default:1")]
    [InlineData("spr_item06", 16, 16, "default:1")]
    [InlineData("spr_item07", 16, 16, "default:1")]
    [InlineData("spr_itemCaixa", 20, 20, "default:1")]
    [InlineData("spr_itemVazio", 16, 16, "default:1")]
    [InlineData("spr_joyBase", 64, 64, "default:1")]
    [InlineData("spr_joyKnob", 32, 32, "default:1")]
    [InlineData("spr_vidaBarraFundo", 64, 6, "default:1")]
    [InlineData("spr_vidaBarraFrente", 64, 6, "default:1")]
    [InlineData("spr_botaoVoltar", 16, 16, "default:1")]
    [InlineData("spr_botao", 48, 16, "default:1")]
    [InlineData("spr_logo", 96, 24, "default:1")]
    public void RequiredSpriteExistsWithItsSizeAndAnimations(string name, int width, int height, string animations)
    {
        Assert.True(GameLibrary.Value.TryGetSprite("Sprites/" + name, out var sprite), name);
        Assert.Equal((width, height), (sprite.Width, sprite.Height));
        // The text "idle:2 run:6" becomes a map of idle to 2 and run to 6. A name given twice in
        // one row would make ToDictionary throw.
        var expected = animations.Split(' ').Select(a => a.Split(':')).ToDictionary(p => p[0], p => int.Parse(p[1]));
        // Both name lists are sorted and compared whole, so an extra animation fails the test just
        // as a missing one does.
        Assert.Equal(expected.Keys.Order(), sprite.Animations.Keys.Order());
        foreach (var (anim, frames) in expected)
            Assert.Equal(frames, sprite.Animations[anim].Frames.Count);
    }

    /// <summary>
    /// Scaling a sprite along X leaves its pivot column in place, so with pivot 0 the left end of
    /// the bar stays put. The default pivot is the centre, so this sprite needs a pivot line of its
    /// own.
    /// </summary>
    [Fact]
    public void HealthBarFillPivotsOnItsLeftEdge()
    {
        Assert.True(GameLibrary.Value.TryGetSprite("Sprites/spr_vidaBarraFrente", out var bar));
        Assert.Equal(0, bar.PivotX);
    }

    [Fact]
    public void DotIsAlwaysTransparent()
    {
        Assert.True(GameLibrary.Value.Palette.TryGetColor('.', out var dot));
        Assert.Equal(0, dot.A);
        // The fixture palette has no entry for the dot, yet the row parses, so its meaning is
        // built in. The palette below shows that giving it a colour is an error.
        var sprite = SpriteParser.Parse("Sprites/spr_dot", "size 1 1\nanim default 1\n.\n", Palette.Parse(FixturePalette));
        Assert.Equal(new byte[4], sprite.DefaultAnimation.Frames[0].Rgba);
        var ex = Assert.Throws<FormatException>(() => Palette.Parse("r FF0000\n. FFFFFF\n"));
        Assert.Contains("line 2", ex.Message);
    }

    [Fact]
    public void UnknownSpriteIsNotFound()
    {
        Assert.False(GameLibrary.Value.TryGetSprite("Sprites/spr_nothing", out _));
        // spr_player is in the library, but only under its full path: a lookup without the
        // Sprites/ prefix finds nothing.
        Assert.False(GameLibrary.Value.TryGetSprite("spr_player", out _));
    }
}
