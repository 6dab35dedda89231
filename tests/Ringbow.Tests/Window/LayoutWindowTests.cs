using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ringbow.Desktop;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Window;

/// <summary>
/// A display as large as the largest window the game opens (8192x8192): the one in DISPLAY, else a
/// private Xvfb of that size (on a free display number, which it names once it accepts connections),
/// else none, and the layout tests skip saying why.
/// </summary>
public sealed class LargeDisplay : IDisposable
{
    public const int Side = 8192;
    private readonly Process? _xvfb;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);

    public LargeDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } given)
        {
            Name = given;
            return;
        }
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", $"{Side}x{Side}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            Why = "no display for the layout tests: DISPLAY is unset and Xvfb did not start: " + e.Message;
            return;
        }
        // Its messages are read as they come (the last few kept): a full pipe would stop the server.
        p.ErrorDataReceived += (_, e) => Said(e.Data);
        p.BeginErrorReadLine();
        var said = p.StandardOutput.ReadLineAsync();
        if (said.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(said.Result, out int n))
        {
            _xvfb = p;
            Name = $":{n}";
            Owned = true;
            return;
        }
        End(p);
        lock (_said) Why = $"Xvfb did not start at {Side}x{Side}: " + string.Join('\n', _said);
    }

    private readonly Queue<string> _said = new();

    private void Said(string? line)
    {
        if (line is null) return;
        lock (_said)
        {
            _said.Enqueue(line);
            if (_said.Count > 20) _said.Dequeue();
        }
    }

    public string? Name { get; }
    public string? Why { get; }

    /// <summary>Our own Xvfb: every window gets exactly the size it asks for.</summary>
    public bool Owned { get; }

    private static void End(Process p)
    {
        if (!p.HasExited) _ = Signal(p.Id, 15);
        if (!p.WaitForExit(TimeSpan.FromSeconds(5))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        End(_xvfb);
        _xvfb.Dispose();
    }
}

/// <summary>
/// Runs the game in a window of a given size on the large display, through every screen, HUD and panel,
/// and checks the layout the window writes beside each scripted shot.
/// </summary>
public abstract class LayoutRuns : IDisposable
{
    private readonly LargeDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-layout-").FullName;

    protected LayoutRuns(LargeDisplay display) => _display = display;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    // From the menu through credits, the play choice and the intro into the first level; there the
    // statistics, the help, the pause panel with and without them, the options panel with the help.
    private const string Tour = """
        at 0.4 press btn_creditos
        at 0.7 press btn_voltar
        at 0.8 press btn_jogar
        at 1.1 press btn_1jogador
        at 1.4 press btn_passar
        at 1.5 press btn_passar
        at 1.6 press btn_passar
        at 2.2 key F3
        at 2.5 key F1
        at 2.8 key Escape
        at 3.1 key F1
        at 3.4 key F3
        at 3.7 key Down
        at 3.8 key Enter
        at 4.1 key F1
        at 4.4 key F3
        """;

    protected const string FirstLevel = "the first level's HUD";

    private static readonly (double At, string What)[] TourShots =
    [
        (0.3, "the menu"), (0.6, "the credits"), (1.0, "the play choice"), (1.3, "the intro"), (2.1, FirstLevel),
        (2.4, "the HUD with statistics"), (2.7, "the HUD with statistics and help"), (3.0, "the pause panel with help and statistics"),
        (3.3, "the pause panel with statistics"), (3.6, "the pause panel"), (4.0, "the options panel"), (4.3, "the options panel with help"),
        (4.6, "the options panel with help and statistics"),
    ];

    // A shot of the largest window takes seconds to save: there the screens that hold the most at once.
    private static readonly string[] LargeTour = ["the menu", FirstLevel, "the HUD with statistics and help",
        "the pause panel with help and statistics", "the options panel with help and statistics"];

    private const int LargeShot = 4096 * 4096;

    /// <summary>Runs an X tool on the display while the game's window is open (the first answer that succeeds).</summary>
    protected (int Code, string Output) WhileOpen(int width, int height, string tool, params string[] args)
    {
        Skip.If(_display.Name is null, _display.Why);
        string dir = Path.Combine(_dir, "open");
        Directory.CreateDirectory(dir);
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["DISPLAY"] = _display.Name, ["XDG_STATE_HOME"] = dir, ["XDG_DATA_HOME"] = dir };
        using var game = GameProcess.Start(dir, ["--width", Text(width), "--height", Text(height), "--settings", Path.Combine(dir, "s.json"), "--quit-after", "4"], env);
        (int, string) answer = (-1, "");
        try
        {
            for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until && !game.HasExited; Thread.Sleep(200))
            {
                var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (string a in args) psi.ArgumentList.Add(a);
                psi.Environment["DISPLAY"] = _display.Name;
                Process x;
                try { x = Process.Start(psi)!; }
                catch (System.ComponentModel.Win32Exception) { Skip.If(true, $"{tool} is not on PATH"); throw; }
                using (x)
                {
                    string output = x.StandardOutput.ReadToEnd() + x.StandardError.ReadToEnd();
                    x.WaitForExit();
                    answer = (x.ExitCode, output);
                    if (x.ExitCode == 0) break;
                }
            }
        }
        finally { GameProcess.Finish(game, TimeSpan.FromSeconds(60)); }
        return answer;
    }

    /// <summary>The layouts of the tour from the menu to the options panel, each with what it shows.</summary>
    protected List<(string What, Layout Layout)> TourOf(int width, int height)
    {
        var shots = width * height > LargeShot ? TourShots.Where(s => LargeTour.Contains(s.What)).ToArray() : TourShots;
        return Run(width, height, null, Tour, shots);
    }

    /// <summary>
    /// The layouts of the two-player screens and the boss levels, one run after another: games started at
    /// once on one display have been refused by it under load.
    /// </summary>
    protected List<(string What, Layout Layout)> OtherScreensOf(int width, int height)
    {
        var runs = new (string Scene, string Script, (double, string)[] Shots)[]
        {
            ("scene_loading", "", [(0.4, "the loading screen")]),
            ("scene_lobby", "", [(0.4, "the lobby")]),
            ("scene_gameBossOff_02", "at 0.5 key F3\n", [(0.4, "a boss level's bars"), (0.7, "a boss level with statistics")]),
            ("scene_gameMecOff", "", [(0.4, "the mech's bar")]),
        };
        return runs.SelectMany(r => Run(width, height, r.Scene, r.Script, r.Shots)).ToList();
    }

    protected static void AssertHolds(int width, int height, List<(string What, Layout Layout)> shots)
    {
        var faults = shots.SelectMany(s => LayoutCheck.Faults(s.Layout).Select(f => $"{width}x{height}, {s.What}: {f}")).ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join('\n', faults.Take(60)));
    }

    /// <summary>Runs the game in a window of that size, shooting at the times given, and reads each shot's layout.</summary>
    private List<(string What, Layout Layout)> Run(int width, int height, string? scene, string script, (double At, string What)[] shots)
    {
        Skip.If(_display.Name is null, _display.Why);
        string dir = Path.Combine(_dir, $"{width}x{height}-{scene ?? "menu"}");
        Directory.CreateDirectory(dir);
        string scriptPath = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        var args = new List<string>
        {
            "--width", Text(width), "--height", Text(height), "--seed", "4", "--settings", Path.Combine(dir, "s.json"),
            "--script", scriptPath, "--screenshots", dir, "--quit-after", Text(shots[^1].At + 0.2),
        };
        if (scene is not null) args.AddRange(["--scene", scene]);
        foreach (var (at, _) in shots) args.AddRange(["--shot-at", Text(at)]);
        var (code, output) = RunGame(dir, args);
        Assert.True(code == 0, $"exit {code}:\n{output}");

        var layouts = new List<(string, Layout)>();
        for (int i = 0; i < shots.Length; i++)
        {
            var layout = Layout.Load(Path.Combine(dir, $"shot-{i + 1:D2}.layout.json"));
            if (_display.Owned) Assert.Equal((width, height), (layout.Width, layout.Height));
            layouts.Add((shots[i].What, layout));
        }
        return layouts;
    }

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    // The run's log file and any crash report land in the run's folder, not the user's.
    private (int Code, string Output) RunGame(string dir, IEnumerable<string> args)
    {
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["DISPLAY"] = _display.Name, ["XDG_STATE_HOME"] = dir, ["XDG_DATA_HOME"] = dir };
        using var p = GameProcess.Start(dir, args, env);
        return GameProcess.Finish(p, TimeSpan.FromSeconds(120));
    }
}

/// <summary>
/// Every screen, HUD and panel at the window shapes the game allows, from 320x200 to 32:9 and 9:21: no
/// text outside its widget, nothing off the window, no two widgets over each other (but those drawn as
/// one: a bar and its number, a slot's frame, picture and count; the menu's trunk is scenery), and
/// the window's overlays clear of every text and button.
/// </summary>
public sealed class LayoutWindowTests : LayoutRuns, IClassFixture<LargeDisplay>
{
    public LayoutWindowTests(LargeDisplay display) : base(display) { }

    public static TheoryData<int, int> Shapes => new()
    {
        { 320, 200 }, { 800, 600 }, { 1280, 720 }, { 720, 1280 }, { 420, 980 }, { 3840, 1080 }, { 1920, 540 },
    };

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void Every_screen_from_the_menu_to_the_options_panel_holds_its_layout(int width, int height)
    {
        var shots = TourOf(width, height);
        AssertHolds(width, height, shots);
        // The health number reads from 800x600 up: at least two steps of the font.
        if (Math.Min(width, height) >= 600)
        {
            var health = shots.Single(s => s.What == FirstLevel).Layout.Items.Single(i => i.Path.EndsWith("/txt_vida", StringComparison.Ordinal));
            Assert.True(health.TextSize >= 20, $"the health number is {health.TextSize} pixels tall at {width}x{height}");
        }
    }


    [SkippableFact]
    public void The_window_tells_the_window_manager_it_is_never_smaller_than_320x200()
    {
        var (code, hints) = WhileOpen(800, 600, "xprop", "-name", "Ringbow", "WM_NORMAL_HINTS");
        Assert.True(code == 0, hints);
        Assert.Contains("minimum size: 320 by 200", hints);
    }

    [Fact]
    public void The_check_finds_a_text_out_of_its_widget_an_overlap_and_a_widget_off_the_window()
    {
        var layout = new Layout(800, 600,
        [
            Item("scene_gameOff_01", "Canvas/txt_level", "text", (80, 40, 200, 30), (80, 40, 250, 20)),
            Item("scene_gameOff_01", "Canvas/txt_tempo", "text", (500, 40, 200, 30), (600, 40, 90, 20)),
            Item("scene_gameOff_01", "Canvas/btn_voltar", "button", (680, 30, 60, 60), null),
            Item("scene_gameOff_01", "Canvas/hud_itemCaixaMoldura07", "image", (780, 540, 50, 50), null),
            Item("overlay", "overlay/stats", "overlay", (70, 30, 100, 60), (80, 40, 80, 40)),
        ]);
        var faults = LayoutCheck.Faults(layout);
        Assert.Contains(faults, f => f.Contains("txt_level") && f.Contains("outside its widget"));
        Assert.Contains(faults, f => f.Contains("txt_tempo") && f.Contains("btn_voltar") && f.Contains("overlap"));
        Assert.Contains(faults, f => f.Contains("hud_itemCaixaMoldura07") && f.Contains("off the window"));
        Assert.Contains(faults, f => f.Contains("overlay/stats") && f.Contains("txt_level"));
        Assert.Equal(4, faults.Count);
    }

    [Fact]
    public void The_check_lets_a_bar_carry_its_number_and_a_slot_its_picture_and_count()
    {
        var layout = new Layout(800, 600,
        [
            Item("g", "Canvas/img_fundo", "image", (-100, -50, 1000, 700), null),
            Item("g", "Canvas/hud_vidaBarra/img_vidaBarraFundo", "image", (300, 500, 200, 20), null),
            Item("g", "Canvas/hud_vidaBarra/img_vidaBarraFrente", "image", (300, 500, 150, 20), null),
            Item("g", "Canvas/txt_vida", "text", (300, 495, 200, 30), (370, 500, 60, 20)),
            Item("g", "Canvas/hud_itemCaixaMoldura03", "image", (100, 550, 40, 40), null),
            Item("g", "Canvas/img_itemCaixa03", "image", (105, 555, 30, 30), null),
            Item("g", "Canvas/txt_itemCaixa03", "text", (100, 550, 38, 38), (125, 575, 10, 10)),
            Item("g", "Canvas/btn_jogar", "button", (600, 100, 100, 40), null),
            Item("g", "Canvas/btn_jogar/txt_jogar", "text", (600, 100, 100, 40), (620, 110, 60, 20)),
            Item("window_overlay", "Canvas/panel_pause/txt_paused", "text", (300, 100, 200, 40), (350, 100, 100, 40)),
        ]);
        Assert.Empty(LayoutCheck.Faults(layout));
    }

    [Fact]
    public void Help_over_a_panel_is_a_fault_where_over_the_game_it_is_not()
    {
        LayoutItem help = Item("overlay", "overlay/help", "overlay", (100, 100, 600, 400), (120, 120, 560, 360));
        var game = Item("scene_gameOff_01", "Canvas/txt_dinheiro", "text", (80, 120, 200, 30), (80, 120, 100, 30));
        var panel = Item("window_overlay", "Canvas/panel_pause/btn_resume", "button", (300, 200, 200, 60), null);
        Assert.Empty(LayoutCheck.Faults(new Layout(800, 600, [game, help])));
        Assert.Contains(LayoutCheck.Faults(new Layout(800, 600, [game, panel, help])), f => f.Contains("overlay/help") && f.Contains("btn_resume"));
    }

    private static LayoutItem Item(string layer, string path, string kind, (float X, float Y, float W, float H) rect, (float X, float Y, float W, float H)? text)
        => new(layer, path, Enum.Parse<DrawnKind>(kind, ignoreCase: true), new PixelRect(rect.X, rect.Y, rect.W, rect.H),
            text is { } t ? new PixelRect(t.X, t.Y, t.W, t.H) : null, text is null ? null : "words", 10);
}

/// <summary>The two-player screens and the boss levels at the same shapes, on a display of their own, beside the tour.</summary>
public sealed class OtherScreensLayoutTests : LayoutRuns, IClassFixture<LargeDisplay>
{
    public OtherScreensLayoutTests(LargeDisplay display) : base(display) { }

    [SkippableTheory]
    [MemberData(nameof(LayoutWindowTests.Shapes), MemberType = typeof(LayoutWindowTests))]
    public void The_two_player_screens_and_the_boss_bars_hold_their_layout(int width, int height)
        => AssertHolds(width, height, OtherScreensOf(width, height));
}

/// <summary>The same at the largest window the game opens, 8192x8192, beside the other shapes.</summary>
public sealed class LargestWindowLayoutTests : LayoutRuns, IClassFixture<LargeDisplay>
{
    public LargestWindowLayoutTests(LargeDisplay display) : base(display) { }

    [SkippableFact]
    public void Every_screen_from_the_menu_to_the_options_panel_holds_its_layout()
        => AssertHolds(LargeDisplay.Side, LargeDisplay.Side, TourOf(LargeDisplay.Side, LargeDisplay.Side));

    [SkippableFact]
    public void The_two_player_screens_and_the_boss_bars_hold_their_layout()
        => AssertHolds(LargeDisplay.Side, LargeDisplay.Side, OtherScreensOf(LargeDisplay.Side, LargeDisplay.Side));
}

/// <summary>A shot's layout as the window wrote it.</summary>
public sealed record Layout(int Width, int Height, IReadOnlyList<LayoutItem> Items)
{
    public static Layout Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var items = root.GetProperty("items").EnumerateArray().Select(e => new LayoutItem(
            e.GetProperty("layer").GetString()!, e.GetProperty("path").GetString()!,
            Enum.Parse<DrawnKind>(e.GetProperty("kind").GetString()!, ignoreCase: true), Rect(e.GetProperty("rect")),
            e.TryGetProperty("text", out var t) ? Rect(t) : null, e.TryGetProperty("words", out var w) ? w.GetString() : null,
            e.TryGetProperty("size", out var s) ? s.GetSingle() : 0)).ToList();
        return new Layout(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), items);
    }

    private static PixelRect Rect(JsonElement a)
        => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());
}

/// <summary>The rules every drawn layout keeps.</summary>
public static class LayoutCheck
{
    private const float Slack = 1f;
    private const string Overlay = "overlay";

    // Widgets drawn as one: the same group name from two of them lets them lie over each other.
    private static readonly (Regex Pattern, string Group)[] Drawn_as_one =
    [
        (new(@"(hud_itemCaixaMoldura|img_itemCaixa|txt_itemCaixa)(?<n>\d+)$"), "slot"),
        (new(@"(hud_vidaBarra/.*|txt_vida)$"), "health"),
        (new(@"(hud_chefaoVidaBarra/.*|txt_chefaoVida)$"), "boss"),
        (new(@"(hud_heliVidaBarra/.*|txt_heliVida)$"), "heli"),
        (new(@"(hud_mecVidaBarra/.*|txt_vidaMec)$"), "mech"),
    ];

    // Scenery: the menu's trunk grows from below the window, past its edges, behind the signs hung on it
    // and whatever else the menu shows; like a background, anything may lie over it.
    private static readonly Regex Scenery = new(@"/img_tronco$");

    // A card laid over the widgets drawn before it, which stay under it.
    private static readonly Regex Card = new(@"/img_creditos(/|$)");

    public static List<string> Faults(Layout layout)
    {
        var faults = new List<string>();
        var screen = new PixelRect(0, 0, layout.Width, layout.Height);
        var shown = layout.Items.Where(i => !Covers(i.Rect, screen)).ToList();
        var over = shown.Where(i => !Scenery.IsMatch(i.Path)).ToList();
        foreach (var item in shown)
        {
            if (item.Text is { } text)
            {
                if (!Inside(text, item.Rect)) faults.Add($"{item.Path}: its text \"{item.Words}\" {Show(text)} runs outside its widget {Show(item.Rect)}");
                if (!Inside(text, screen)) faults.Add($"{item.Path}: its text \"{item.Words}\" {Show(text)} runs off the window");
            }
            else if (!Inside(item.Rect, screen) && !Scenery.IsMatch(item.Path)) faults.Add($"{item.Path}: {Show(item.Rect)} runs off the window");
        }
        bool panel = shown.Any(i => i.Layer == "window_overlay");
        for (int a = 0; a < over.Count; a++)
            for (int b = a + 1; b < over.Count; b++)
                if (Clash(over[a], over[b], panel)) faults.Add($"{over[a].Path} and {over[b].Path} overlap: {Show(Box(over[a]))} and {Show(Box(over[b]))}");
        return faults;
    }

    // Whether two widgets drawn in this order lie over each other where they should not.
    private static bool Clash(LayoutItem first, LayoutItem later, bool panel)
    {
        if (!TextFit.Overlap(Box(first), Box(later))) return false;
        if (later.Layer == Overlay)
        {
            // The help is a card over the game's HUD; over a panel, and for everything else, only clear ground counts.
            if (later.Path == "overlay/help" && !panel && first.Layer != "window_overlay") return false;
            return first.Layer == Overlay || first.Text is not null || first.Kind == DrawnKind.Button;
        }
        if (first.Layer != later.Layer) return false;
        if (Within(first.Path, later.Path) || Within(later.Path, first.Path)) return false;
        if (Card.IsMatch(later.Path)) return false;
        return Group(first.Path) is not { } g || g != Group(later.Path);
    }

    private static string? Group(string path)
    {
        foreach (var (pattern, group) in Drawn_as_one)
        {
            var m = pattern.Match(path);
            if (m.Success) return group + m.Groups["n"].Value;
        }
        return null;
    }

    private static bool Within(string parent, string child) => child.StartsWith(parent + "/", StringComparison.Ordinal);

    // What can be seen of a widget: a text's lines, else its rectangle.
    private static PixelRect Box(LayoutItem i) => i.Kind == DrawnKind.Text && i.Text is { } t ? t : i.Rect;

    private static bool Covers(PixelRect r, PixelRect screen)
        => r.X <= screen.X + Slack && r.Y <= screen.Y + Slack && r.Right >= screen.Right - Slack && r.Bottom >= screen.Bottom - Slack;

    private static bool Inside(PixelRect r, PixelRect box)
        => r.X >= box.X - Slack && r.Y >= box.Y - Slack && r.Right <= box.Right + Slack && r.Bottom <= box.Bottom + Slack;

    private static string Show(PixelRect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
