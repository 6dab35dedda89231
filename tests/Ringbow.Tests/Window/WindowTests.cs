using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Ringbow.Desktop;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.Resources;

namespace Ringbow.Tests.Window;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else a private Xvfb on a free display number
/// (Xvfb picks it and says which once it accepts connections), else none: the tests skip and say why.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private const int SigTerm = 15;
    private readonly Process? _xvfb;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public XDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        string? xvfb = OnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "no display for the window tests: DISPLAY is unset and Xvfb is not on PATH";
            return;
        }
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(number.Result, out int n))
        {
            _xvfb = p;
            Name = $":{n}";
            Owned = true;
            return;
        }
        Stop(p);
        lock (errors) SkipReason = "Xvfb did not start: " + errors.ToString().Trim();
    }

    /// <summary>The X display to use, or null.</summary>
    public string? Name { get; }
    public string? SkipReason { get; }

    /// <summary>True when the display is our own Xvfb, so the window gets exactly the size it asks for.</summary>
    public bool Owned { get; }

    private static string? OnPath(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    // A terminated Xvfb removes its lock and socket; a killed one leaves them behind.
    private static void Stop(Process p)
    {
        if (!p.HasExited) _ = SendSignal(p.Id, SigTerm);
        if (!p.WaitForExit(TimeSpan.FromSeconds(5))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        Stop(_xvfb);
        _xvfb.Dispose();
    }
}

/// <summary>The game in a real window, run as its own process, judged by its screenshots.</summary>
public sealed partial class WindowTests : IClassFixture<XDisplay>, IDisposable
{
    private const float StickRadius = 170f;
    private const float KnobSize = 150f;

    private readonly XDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-window-").FullName;

    public WindowTests(XDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Ringbow.dll");

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    private (int Code, string Err) RunGame(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // The run's log file and any crash report land in the test's folder, not in the user's.
        psi.Environment["XDG_STATE_HOME"] = _dir;
        psi.Environment["XDG_DATA_HOME"] = _dir;
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not close by itself within two minutes:\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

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

    private static void AssertVaried(PngImage png)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
            {
                var (r, g, b, _) = png[x, y];
                colours.Add(r << 16 | g << 8 | b);
            }
        Assert.True(colours.Count > 24, $"the frame has only {colours.Count} colours");
    }

    private static readonly SpriteAsset Knob = Assets().TryGetSprite("Sprites/spr_joyKnob", out var k) ? k : throw new InvalidOperationException("no knob sprite");

    private static AssetLibrary Assets() => AssetLibrary.FromAssembly(typeof(Game.GameContent).Assembly);

    /// <summary>
    /// The knob's picture is opaque, so its pixels come out exactly: compare the inner ones with the screen
    /// at the best offset within a few pixels of where it should be.
    /// </summary>
    private static void AssertKnobAt(PngImage png, Vector2 centre, float size, string what)
    {
        var art = Knob.DefaultAnimation.Frames[0].Rgba;
        int n = Knob.Width;
        float best = 0;
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                float left = centre.X - size / 2 + dx, top = centre.Y - size / 2 + dy;
                int checkedPixels = 0, same = 0;
                for (int y = (int)top; y < top + size; y++)
                    for (int x = (int)left; x < left + size; x++)
                    {
                        int ax = (int)((x + 0.5f - left) * n / size), ay = (int)((y + 0.5f - top) * n / size);
                        if (ax < 1 || ay < 1 || ax >= n - 1 || ay >= n - 1 || x < 0 || y < 0 || x >= png.Width || y >= png.Height) continue;
                        int i = (ay * n + ax) * 4;
                        if (art[i + 3] != 255 || !SameAsNeighbours(art, n, ax, ay)) continue;
                        checkedPixels++;
                        var (r, g, b, _) = png[x, y];
                        if (Math.Abs(r - art[i]) <= 8 && Math.Abs(g - art[i + 1]) <= 8 && Math.Abs(b - art[i + 2]) <= 8) same++;
                    }
                if (checkedPixels > 0) best = MathF.Max(best, same / (float)checkedPixels);
            }
        Assert.True(best > 0.9f, $"{what}: only {best:P0} of the knob's pixels are at ({centre.X:F0}, {centre.Y:F0})");
    }

    private static bool SameAsNeighbours(byte[] art, int n, int x, int y)
    {
        int i = (y * n + x) * 4;
        foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
        {
            int j = (ny * n + nx) * 4;
            if (art[j] != art[i] || art[j + 1] != art[i + 1] || art[j + 2] != art[i + 2] || art[j + 3] != art[i + 3]) return false;
        }
        return true;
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
