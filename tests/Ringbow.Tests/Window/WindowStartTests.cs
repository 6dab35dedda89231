using Ringbow.Desktop;
using Ringbow.Headless;
using Ringbow.Platform;

namespace Ringbow.Tests.Window;

/// <summary>The window opens, or says why it cannot: no display, unsaved settings, the menu and its labels, the exit button.</summary>
public sealed class WindowStartTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void Without_a_display_the_window_says_so_and_exits_with_1()
    {
        var (code, err) = RunGame(null, "--quit-after", "0.1", "--settings", Path.Combine(_dir, "s.json"));
        Assert.Equal(1, code);
        Assert.Contains("no display", err);
        Assert.Contains("--headless", err);
    }

    [Theory]
    [InlineData(":987")]
    [InlineData("127.0.0.1:987")]
    public void A_display_with_no_server_behind_it_says_so_and_exits_with_1(string display)
    {
        var (code, err) = RunGame(display, "--quit-after", "0.1", "--settings", Path.Combine(_dir, "s.json"));
        Assert.True(code == 1, $"exit {code}:\n{err}");
        Assert.Contains("no display", err);
        Assert.Contains(display, err);
        Assert.Contains("--headless", err);
        Assert.False(File.Exists(Path.Combine(_dir, "s.json")), "the game started");
    }

    [SkippableFact]
    public void A_window_run_whose_settings_could_not_be_saved_exits_with_4()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        // A folder where the file should be: the store leaves it alone, and the menu's fresh progress stays unsaved.
        string settings = Path.Combine(_dir, "settings-folder");
        Directory.CreateDirectory(settings);
        var (code, log) = RunGame(_display.Name, "--settings", settings, "--quit-after", "0.3");
        Assert.True(code == 4, $"exit {code}:\n{log}");
        Assert.Contains("could not be saved", log);
        Assert.True(Directory.Exists(settings));
    }

    [SkippableFact]
    public void The_window_opens_on_the_menu_and_its_exit_button_closes_it()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        File.WriteAllText(Path.Combine(_dir, "exit.txt"), "at 0.5 press btn_sair\n");
        // No --quit-after: only the button can end the run before the two-minute guard.
        var (code, log) = RunGame(_display.Name, "--script", Path.Combine(_dir, "exit.txt"),
            "--settings", Path.Combine(_dir, "s.json"), "--shot-at", "0.3", "--screenshots", _dir);
        Assert.True(code == 0, $"exit {code}:\n{log}");
        Assert.DoesNotContain("no button", log);

        // The gold title sits in the top fifth, across the middle.
        var shot = PngImage.Load(Path.Combine(_dir, "shot-01.png"));
        int gold = 0;
        for (int y = 0; y < shot.Height / 5; y++)
            for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (Math.Abs(r - 255) < 10 && Math.Abs(g - 216) < 10 && Math.Abs(b - 74) < 10) gold++;
            }
        Assert.True(gold > 200, $"only {gold} title pixels");
    }

    // The menu's labels are pale yellow; nothing else near the column is.
    private static readonly (int R, int G, int B) LabelColour = (0xff, 0xf6, 0xc2);

    [SkippableTheory]
    [InlineData(761, 598)]
    [InlineData(1280, 720)]
    [InlineData(640, 900)]
    public void Every_menu_label_stays_inside_its_button(int width, int height)
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        var (code, log) = RunGame(_display.Name, "--width", width.ToString(), "--height", height.ToString(),
            "--settings", Path.Combine(_dir, "s.json"), "--shot-at", "0.3", "--quit-after", "0.5", "--screenshots", _dir);
        Assert.True(code == 0, $"exit {code}:\n{log}");
        var shot = PngImage.Load(Path.Combine(_dir, "shot-01.png"));
        if (_display.Owned) Assert.Equal((width, height), (shot.Width, shot.Height));

        foreach (var (name, box) in MenuButtons(shot.Width, shot.Height))
        {
            // The label's rows: it is centred in its button and less than half as high.
            int inside = 0, outside = 0;
            for (int y = (int)(box.Centre.Y - 0.3f * box.Height); y < box.Centre.Y + 0.3f * box.Height; y++)
                for (int x = (int)box.X - 80; x < box.Right + 80; x++)
                {
                    if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
                    var (r, g, b, _) = shot[x, y];
                    if (Math.Abs(r - LabelColour.R) > 8 || Math.Abs(g - LabelColour.G) > 8 || Math.Abs(b - LabelColour.B) > 8) continue;
                    if (x >= box.X - 1 && x <= box.Right + 1) inside++;
                    else outside++;
                }
            Assert.True(inside > 40, $"{name}: only {inside} label pixels on the button");
            Assert.True(outside == 0, $"{name}: {outside} label pixels beside the button at {width}x{height}");
        }
    }

    /// <summary>Where the menu's main buttons stand in window pixels, from the menu laid out headless at that size.</summary>
    private (string Name, PixelRect Box)[] MenuButtons(int w, int h)
    {
        var options = Options.Parse(["--headless", "--settings", Path.Combine(_dir, "model.json")], out _)!;
        var world = GameSetup.CreateWorld(options, new MemoryLog());
        world.Screen.SetPixelSize(w, h);
        world.LoadSceneNow("scene_menu");
        world.Step(HeadlessRunner.FrameTime);
        world.Step(HeadlessRunner.FrameTime);
        return new[] { "btn_jogar", "btn_creditos", "btn_sair" }.Select(n =>
        {
            var (min, max) = world.Find(n)!.GetComponent<Ringbow.Platform.UI.UiRect>()!.CanvasRect();
            return (n, DesktopMath.CanvasToPixels(min, max, w, h));
        }).ToArray();
    }
}
