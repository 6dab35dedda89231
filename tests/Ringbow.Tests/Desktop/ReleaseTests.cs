/*
 * Checks the version number and the window icon that a build ships. The version test reads the
 * number from the build props in the source tree and compares it with the two version constants
 * and with the informational version of three assemblies, cut down by BuildVersion.NumberOf. The
 * icon tests draw one sprite through GameIcon.Pixels and compare the result with the first frame
 * of its default animation. Sprite and icon are both read as rows of four-byte pixels with alpha
 * last.
 */
using System.Reflection;
using Ringbow.Desktop;
using Ringbow.Relay.Wire;
using Ringbow.Platform.Resources;

namespace Ringbow.Tests.Desktop;

public sealed class ReleaseTests
{
    private static readonly SpriteAsset Archer =
        AssetLibrary.FromAssembly(typeof(Game.GameContent).Assembly).TryGetSprite("Sprites/spr_player", out var s) ? s : throw new InvalidOperationException("no archer");

    private static string RepositoryFile(string name)
    {
        // Climbs from the folder the tests run in towards the root, and the nearest folder holding
        // the file wins. The output folder therefore has to lie somewhere beneath the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, name))) return Path.Combine(dir.FullName, name);
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void The_game_the_server_and_the_wire_carry_the_one_version_the_build_props_set()
    {
        string props = File.ReadAllText(RepositoryFile("Directory.Build.props"));
        // A pattern that matches nothing yields an empty group and no exception, so the next check
        // is what catches a missing version.
        string version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEqual("", version);
        Assert.Equal(version, BuildVersion.Number);
        Assert.Equal(version, GameVersion.Number);
        foreach (var assembly in new[] { typeof(Program).Assembly, typeof(RoomServer.Program).Assembly, typeof(Game.GameContent).Assembly })
        {
            // This text may carry a "+" and build metadata after the number, so it is cut before
            // comparing.
            string text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
            Assert.Equal(version, BuildVersion.NumberOf(text));
        }
    }

    [Theory]
    [InlineData("0.5.0+238383721fd7c0ffee", "0.5.0")]
    [InlineData("0.5.0", "0.5.0")]
    [InlineData("1.2.3-beta.1+abc", "1.2.3-beta.1")]
    public void The_number_leaves_out_the_builds_metadata(string text, string number)
        => Assert.Equal(number, BuildVersion.NumberOf(text));

    [Theory]
    [InlineData(24, 1)]
    [InlineData(32, 1)]
    [InlineData(48, 2)]
    [InlineData(64, 2)]
    [InlineData(128, 4)]
    [InlineData(256, 8)]
    public void Every_icon_from_24_pixels_up_shows_the_whole_archer_in_square_art_pixels(int size, int scale)
    {
        var icon = GameIcon.Pixels(Archer, size);
        Assert.Equal(size * size * 4, icon.Length);
        // Every block of scale x scale icon pixels is one art pixel.
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            Assert.Equal(Pixel(icon, size, x - x % scale, y - y % scale), Pixel(icon, size, x, y));
        // Every opaque pixel of the sprite's frame is in it, once per block.
        var frame = Archer.DefaultAnimation.Frames[0].Rgba;
        int opaqueArt = Enumerable.Range(0, Archer.Width * Archer.Height).Count(i => frame[i * 4 + 3] > 0);
        // Each art pixel covers scale x scale icon pixels, so at scale 2 a sprite with 100 opaque
        // pixels must give 400; a cropped one gives fewer.
        int opaqueIcon = Enumerable.Range(0, size * size).Count(i => icon[i * 4 + 3] > 0);
        Assert.Equal(opaqueArt * scale * scale, opaqueIcon);
    }

    [Fact]
    public void The_sixteen_pixel_icon_is_the_archers_head_and_bow_at_one_pixel_each()
    {
        var icon = GameIcon.Pixels(Archer, 16);
        var frame = Archer.DefaultAnimation.Frames[0].Rgba;
        // Icon and frame share coordinates but not row length: 16 in the icon, Archer.Width in the
        // frame.
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
            Assert.Equal(frame.AsSpan((y * Archer.Width + x) * 4, 4).ToArray(), icon.AsSpan((y * 16 + x) * 4, 4).ToArray());
    }

    private static uint Pixel(byte[] rgba, int size, int x, int y) => BitConverter.ToUInt32(rgba, (y * size + x) * 4);
}
