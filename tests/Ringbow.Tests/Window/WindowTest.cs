/*
 * Gives window tests ways to start the game and to check what it left behind. RunGame starts it
 * and blocks until it exits, PlayWhenReady lets a test act on the live window once a marker file
 * appears, and ReplayHeadless runs a replay inside the test process instead. Scripts, settings and
 * logs share one temporary folder, so a second run within a test finds what the first one saved.
 * Afterwards NewestLog, Line and Seconds read times out of the log, while the pixel helpers judge
 * a loaded screenshot.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text.RegularExpressions;
using Ringbow.Platform.Resources;
using Ringbow.Replay;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Window;

/// <summary>
/// The game in a real window, run as its own process, judged by its screenshots and its files. Each
/// class of window tests takes its own <see cref="XDisplay"/>, so the classes run side by side.
/// </summary>
public abstract class WindowTest : IDisposable
{
    /// <summary>
    /// Like KnobSize, in units of a screen 1440 high: multiply by the screenshot's height / 1440,
    /// so at 720 the radius is 85 pixels and the knob 75.
    /// </summary>
    protected const float StickRadius = 170f;

    protected const float KnobSize = 150f;

    /// <summary>
    /// Owned by the class fixture, so it is not disposed here. Its Name is null when there is no
    /// display, and a test that needs one must skip then.
    /// </summary>
    protected readonly XDisplay _display;

    /// <summary>
    /// xUnit builds a new instance for each test case, so cases do not see each other's files.
    /// </summary>
    protected readonly string _dir = Directory.CreateTempSubdirectory("ringbow-window-").FullName;

    protected WindowTest(XDisplay display) => _display = display;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected static string GameDll => Path.Combine(AppContext.BaseDirectory, "Ringbow.dll");

    /// <summary>
    /// Prefers the host named in the environment, then the current process if that is dotnet itself
    /// (a test runner may have another executable), and last the bare name, left to the PATH.
    /// </summary>
    protected static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>
    /// The returned text is standard output followed by standard error, despite the name Err. A
    /// null display removes DISPLAY from the child's environment, which would otherwise be
    /// inherited.
    /// </summary>
    protected (int Code, string Err) RunGame(string? display, params string[] args)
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
        // Both pipes are drained while the game runs; if one filled up unread, the game would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The whole tree has to go: a surviving child could hold the error pipe open, and
            // stderr.Result below would then wait for it.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not close by itself within two minutes:\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    protected string Settings => Path.Combine(_dir, "s.json");

    protected string Script(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The log file of the newest run (the game writes them under its state folder, here the test's folder).</summary>
    protected string[] NewestLog()
    {
        var files = Directory.GetFiles(Path.Combine(_dir, "ringbow"), GameLog.FilePrefix + "*" + GameLog.FileExtension);
        Assert.NotEmpty(files);
        // Newest means last by ordinal file name, so this depends on the names sorting in time
        // order.
        return File.ReadAllLines(files.Order(StringComparer.Ordinal).Last());
    }

    /// <summary>
    /// Returns the earliest matching line, so a pattern must be narrow enough if the log repeats
    /// itself. The final return only satisfies the compiler, as Assert.Fail throws.
    /// </summary>
    protected static Match Line(string[] log, string pattern)
    {
        foreach (string line in log)
        {
            var m = Regex.Match(line, pattern);
            if (m.Success) return m;
        }
        Assert.Fail($"no log line like '{pattern}' in:\n{string.Join('\n', log)}");
        return null!;
    }

    /// <summary>Pixels of the titles' gold in the top fifth, across the middle.</summary>
    protected static int GoldTitlePixels(PngImage shot)
    {
        // At 1280x720 this scans rows 0 to 143 and columns 320 to 959, counting pixels within 9 of
        // (255, 216, 74) in each channel.
        int gold = 0;
        for (int y = 0; y < shot.Height / 5; y++)
            for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (Math.Abs(r - 255) < 10 && Math.Abs(g - 216) < 10 && Math.Abs(b - 74) < 10) gold++;
            }
        return gold;
    }

    /// <summary>
    /// A group that did not match has an empty value, on which Parse throws.
    /// </summary>
    protected static double Seconds(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    protected static (int Code, string Err) ReplayHeadless(params string[] args)
    {
        var options = Options.Parse(["--headless", .. args], out string? error);
        Assert.True(options is not null, error);
        var err = new StringWriter();
        return (ReplayRunner.Run(options, err), err.ToString());
    }

    protected static void AssertVaried(PngImage png)
    {
        // Samples every seventh pixel both ways and packs each colour into one int, so a blank
        // frame yields a single entry and fails.
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
            {
                var (r, g, b, _) = png[x, y];
                colours.Add(r << 16 | g << 8 | b);
            }
        Assert.True(colours.Count > 24, $"the frame has only {colours.Count} colours");
    }

    protected static readonly SpriteAsset Knob = Assets().TryGetSprite("Sprites/spr_joyKnob", out var k) ? k : throw new InvalidOperationException("no knob sprite");

    protected static AssetLibrary Assets() => AssetLibrary.FromAssembly(typeof(Game.GameContent).Assembly);

    /// <summary>
    /// The knob's picture is opaque, so its pixels come out exactly: compare the inner ones with the screen
    /// at the best offset within a few pixels of where it should be.
    /// </summary>
    protected static void AssertKnobAt(PngImage png, Vector2 centre, float size, string what)
    {
        var art = Knob.DefaultAnimation.Frames[0].Rgba;
        int n = Knob.Width;
        float best = 0;
        // Tries 49 whole-pixel shifts and keeps the best share of matches, so rounding in the
        // layout does not fail the test.
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                float left = centre.X - size / 2 + dx, top = centre.Y - size / 2 + dy;
                int checkedPixels = 0, same = 0;
                for (int y = (int)top; y < top + size; y++)
                    for (int x = (int)left; x < left + size; x++)
                    {
                        // Maps the screen pixel's centre back into the art: with art 150 wide
                        // drawn at 75, the first pixel gives 0.5 * 150 / 75 = 1. The border is
                        // skipped because SameAsNeighbours reads one pixel further out each way.
                        int ax = (int)((x + 0.5f - left) * n / size), ay = (int)((y + 0.5f - top) * n / size);
                        if (ax < 1 || ay < 1 || ax >= n - 1 || ay >= n - 1 || x < 0 || y < 0 || x >= png.Width || y >= png.Height) continue;
                        int i = (ay * n + ax) * 4;
                        // Only opaque pixels in flat areas count, since scaling blends colours at
                        // edges. If none qualify at any shift, best stays 0 and the assertion
                        // fails.
                        if (art[i + 3] != 255 || !SameAsNeighbours(art, n, ax, ay)) continue;
                        checkedPixels++;
                        var (r, g, b, _) = png[x, y];
                        if (Math.Abs(r - art[i]) <= 8 && Math.Abs(g - art[i + 1]) <= 8 && Math.Abs(b - art[i + 2]) <= 8) same++;
                    }
                if (checkedPixels > 0) best = MathF.Max(best, same / (float)checkedPixels);
            }
        Assert.True(best > 0.9f, $"{what}: only {best:P0} of the knob's pixels are at ({centre.X:F0}, {centre.Y:F0})");
    }

    protected static bool SameAsNeighbours(byte[] art, int n, int x, int y)
    {
        int i = (y * n + x) * 4;
        foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
        {
            int j = (ny * n + nx) * 4;
            if (art[j] != art[i] || art[j + 1] != art[i + 1] || art[j + 2] != art[i + 2] || art[j + 3] != art[i + 3]) return false;
        }
        return true;
    }

    protected static string? Xdotool => XDisplay.OnPath("xdotool");

    /// <summary>
    /// Needs Xdotool to be non-null, so a test checks that first. A non-zero exit fails the test
    /// with the tool's error text.
    /// </summary>
    protected string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo(Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display.Name;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd(), err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {err}");
        return output.Trim();
    }

    /// <summary>Starts the game, waits for its script to write <paramref name="ready"/>, does <paramref name="act"/>, and waits for the end.</summary>
    protected (int Code, string Output) PlayWhenReady(string ready, Action<string> act, params string[] args)
    {
        // The ready file must not exist yet, or the wait below ends at once.
        using var game = GameProcess.Start(_dir, args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display.Name, ["WAYLAND_DISPLAY"] = null, ["XDG_STATE_HOME"] = _dir, ["XDG_DATA_HOME"] = _dir,
        });
        var clock = Stopwatch.StartNew();
        while (!File.Exists(ready) && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
        // The wait also ends when the game exits or 60 seconds pass, so the file itself decides
        // whether the mark was reached.
        Assert.True(File.Exists(ready), "the game's script never got to its mark");
        // The game's own window, wherever the display put it.
        act(Xdo("search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0]);
        return GameProcess.Finish(game, TimeSpan.FromSeconds(60));
    }

    /// <summary>A loopback UDP port nobody listens on (bound, then let go).</summary>
    protected static int FreeUdpPort()
    {
        using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        // Port 0 lets the system choose; the number is read back while the socket is still bound.
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
