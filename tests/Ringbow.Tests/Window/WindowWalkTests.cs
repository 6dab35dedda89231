using System.Globalization;
using System.Numerics;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;

namespace Ringbow.Tests.Window;

/// <summary>The archer walks in the window, and the sticks sit where the HUD puts them.</summary>
public sealed class WindowWalkTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    private const string Walk = "at 0.3 move 1 0 for 0.8\nat 1.3 fire 0 1\n";

    private const double StillAt = 0.2, WalkedAt = 1.6;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_archer_walks_and_the_sticks_sit_where_the_hud_puts_them(int width, int height)
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        // Stand still for the first shot, walk four units right, then hold the fire stick up for the second.
        File.WriteAllText(Path.Combine(_dir, "walk.txt"), Walk);
        var (code, log) = RunGame(_display.Name,
            "--scene", "scene_gameOff_01", "--width", width.ToString(), "--height", height.ToString(), "--seed", "3",
            "--script", Path.Combine(_dir, "walk.txt"), "--settings", Path.Combine(_dir, "s.json"),
            "--shot-at", StillAt.ToString(CultureInfo.InvariantCulture), "--shot-at", WalkedAt.ToString(CultureInfo.InvariantCulture),
            "--quit-after", "1.7", "--screenshots", _dir);
        Assert.True(code == 0, $"exit {code}:\n{log}");

        var still = PngImage.Load(Path.Combine(_dir, "shot-01.png"));
        var walked = PngImage.Load(Path.Combine(_dir, "shot-02.png"));
        if (_display.Owned) Assert.Equal((width, height), (still.Width, still.Height));
        int w = still.Width, h = still.Height;

        AssertVaried(still);
        AssertVaried(walked);

        // The sticks: knobs at rest on their bases at (∓0.65 W/2, −0.6 H/2) from the centre, 150/1440 of the height across.
        float s = h / 1440f;
        var move = new Vector2(w / 2f - 0.65f * w / 2, h / 2f + 0.6f * h / 2);
        var fire = new Vector2(w / 2f + 0.65f * w / 2, move.Y);
        AssertKnobAt(still, move, KnobSize * s, "move stick, at rest");
        AssertKnobAt(still, fire, KnobSize * s, "fire stick, at rest");
        AssertKnobAt(walked, move, KnobSize * s, "move stick, released");
        AssertKnobAt(walked, fire - new Vector2(0, StickRadius * s), KnobSize * s, "fire stick, pushed up to its rim");

        // The archer: where the same walk puts him on the screen in the model (the camera trails him once
        // he is past its margin, so the real frame times do not move that place).
        var (standing, trailed, unit) = ArcherOnScreen(w, h);
        Assert.True(Vector2.Distance(standing, trailed) > 2 * unit, "the walk should move the archer across the screen");
        int before = ArcherPixels(still, standing, unit);
        Assert.True(before > 20, $"the archer is not at ({standing.X:F0}, {standing.Y:F0}) before walking");
        Assert.True(ArcherPixels(walked, trailed, unit) > 20, $"the archer is not at ({trailed.X:F0}, {trailed.Y:F0}) after walking");
        Assert.True(ArcherPixels(still, trailed, unit) < before / 4, "the archer's colours were already where he walks to");
    }

    /// <summary>The archer's chest in window pixels at both shots, and pixels per world unit at his depth, from a headless run of the walk.</summary>
    private (Vector2 Standing, Vector2 Trailed, float Unit) ArcherOnScreen(int w, int h)
    {
        var options = Options.Parse(["--headless", "--seed", "3", "--settings", Path.Combine(_dir, "model.json")], out _)!;
        var world = GameSetup.CreateWorld(options, new MemoryLog());
        world.Screen.SetPixelSize(w, h);
        world.LoadSceneNow(GameSetup.FirstLevel);
        var script = InputScript.Parse(Walk, "walk.txt");
        var at = new Dictionary<long, (Vector2, float)>();
        long still = InputScript.FrameAt(StillAt), walked = InputScript.FrameAt(WalkedAt);
        while (world.FrameCount < walked)
        {
            script.Apply(world, world.FrameCount);
            world.Step(HeadlessRunner.FrameTime);
            if (world.FrameCount != still && world.FrameCount != walked) continue;
            var camera = world.MainCamera()!;
            var p = camera.WorldToScreenPoint(world.FindWithTag("Player")!.Transform.Position + new Vector3(0, 0.75f, 0));
            float k = h / 1440f;
            at[world.FrameCount] = (new Vector2(p.X * k, h - p.Y * k), h / camera.VisibleHeightAt(p.Z));
        }
        return (at[still].Item1, at[walked].Item1, at[still].Item2);
    }

    // The archer's skin and scarf, which nothing else around him wears.
    private static readonly (int R, int G, int B)[] ArcherColours = [(0xf6, 0xcf, 0xa4), (0xdd, 0x3f, 0x3a), (0x8e, 0x24, 0x38)];

    /// <summary>Pixels of the archer's colours in a box a unit wide and two high around a point.</summary>
    private static int ArcherPixels(PngImage png, Vector2 at, float unit)
    {
        int count = 0;
        for (int y = (int)(at.Y - unit); y < at.Y + unit; y++)
            for (int x = (int)(at.X - unit / 2); x < at.X + unit / 2; x++)
            {
                if (x < 0 || y < 0 || x >= png.Width || y >= png.Height) continue;
                var (r, g, b, _) = png[x, y];
                foreach (var c in ArcherColours)
                    if (Math.Abs(r - c.R) <= 12 && Math.Abs(g - c.G) <= 12 && Math.Abs(b - c.B) <= 12) { count++; break; }
            }
        return count;
    }
}
