using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Window;

/// <summary>
/// Two windows on one display play a room and tell each other what is going on: the creator's
/// waiting line with the room's name, the partner's real health on the panel, and the banner when
/// the partner goes.
/// </summary>
public sealed class PartnerWindowTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-partner-").FullName;

    public PartnerWindowTests(XDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private static string At(double t) => t.ToString(CultureInfo.InvariantCulture);

    private System.Diagnostics.Process Window(string who, int port, string seed, string script, double quitAfter, params double[] shots)
    {
        string dir = Path.Combine(_dir, who);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(_dir, who + ".txt"), script);
        var args = new List<string>
        {
            "--server", $"127.0.0.1:{port}", "--scene", "scene_loading", "--width", "960", "--height", "540", "--seed", seed,
            "--script", Path.Combine(_dir, who + ".txt"), "--settings", Path.Combine(dir, "s.json"),
            "--quit-after", At(quitAfter), "--screenshots", dir,
        };
        foreach (double s in shots) args.AddRange(["--shot-at", At(s)]);
        return GameProcess.Start(_dir, args, new Dictionary<string, string?> { ["DISPLAY"] = _display.Name, ["WAYLAND_DISPLAY"] = null, ["XDG_STATE_HOME"] = dir });
    }

    /// <summary>What a window's dump says: the texts by object name, and each archer's health by whether it is this window's own.</summary>
    private sealed record Look(Dictionary<string, string> Texts, float? OwnHealth)
    {
        public static Look? Read(string path)
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var texts = new Dictionary<string, string>();
            float? own = null;
            var mine = new HashSet<int>();
            if (doc.RootElement.TryGetProperty("network", out var net))
                foreach (var o in net.GetProperty("objects").EnumerateArray())
                    if (o.GetProperty("mine").GetBoolean()) mine.Add(o.GetProperty("id").GetInt32());
            foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            {
                string name = o.GetProperty("name").GetString()!;
                if (o.TryGetProperty("text", out var t)) texts[name] = t.GetString()!;
                if (name == "prefab_obj_player" && mine.Contains(o.GetProperty("id").GetInt32())
                    && o.GetProperty("components").TryGetProperty("script_playerTudo", out var p))
                    own = p.GetProperty("vidaAtual").GetSingle();
            }
            return new Look(texts, own);
        }

        public string Text(string name) => Texts.GetValueOrDefault(name, "");
    }

    // Pixels of a colour (within a few levels) in a band of rows given as fractions of the height.
    private static int Pixels(PngImage png, (int R, int G, int B) c, float top, float bottom)
    {
        int n = 0;
        for (int y = (int)(top * png.Height); y < bottom * png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (Math.Abs(r - c.R) <= 10 && Math.Abs(g - c.G) <= 10 && Math.Abs(b - c.B) <= 10) n++;
            }
        return n;
    }

    private static readonly (int, int, int) WaitingColour = (255, 246, 194);
    private static readonly (int, int, int) BannerColour = (255, 216, 74);

    [SkippableFact]
    public void Two_windows_say_who_waits_show_the_partners_real_health_and_tell_when_the_partner_goes()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        int port = FreeUdpPort();
        const int First = 8, Last = 30;
        // A creates the room, is alone at 3.5 s, then looks every second; B joins a second later by its own clock,
        // stands where the front leg's enemies come, looks every second, then walks into the gap at 26 s. B's
        // computer sends the waves, and with its seed the first ones put enemies on the front leg that hit.
        string aDumps = string.Concat(Enumerable.Range(First, Last - First + 1).Select(t => $"at {t} dump {Path.Combine(_dir, $"a-{t}.json")}\n"));
        string bDumps = string.Concat(Enumerable.Range(First - 1, Last - First + 1).Select(t => $"at {t} dump {Path.Combine(_dir, $"b-{t + 1}.json")}\n"));
        using var a = Window("a", port, "5", $"""
            at 2 type if_create sala 1
            at 2.1 press btn_create
            at 3.5 dump {Path.Combine(_dir, "a-alone.json")}
            {aDumps}at 33.5 dump {Path.Combine(_dir, "a-left.json")}
            """, 38, 3.5, First, 33.5, 37.5);
        Thread.Sleep(1000);
        using var b = Window("b", port, "6", $"""
            at 3 type if_join sala 1
            at 3.1 press btn_join
            {bDumps}at 26 move 1 0 for 6
            """, 34);
        var (bCode, bOut) = GameProcess.Finish(b, TimeSpan.FromSeconds(90));
        var (aCode, aOut) = GameProcess.Finish(a, TimeSpan.FromSeconds(90));
        Assert.True(aCode == 0, "A: " + aOut);
        Assert.True(bCode == 0, "B: " + bOut);

        // Alone, A reads the waiting line with the room's name, drawn across the upper middle.
        var alone = Look.Read(Path.Combine(_dir, "a-alone.json"))!;
        Assert.Equal("Waiting for a second player to join room \"sala 1\"", alone.Text("txt_espera"));
        // A stands still, so its view changes little but for the line, which is gone once B is there.
        int waiting = Pixels(PngImage.Load(Path.Combine(_dir, "a", "shot-01.png")), WaitingColour, 0.2f, 0.32f);
        int joined = Pixels(PngImage.Load(Path.Combine(_dir, "a", "shot-02.png")), WaitingColour, 0.2f, 0.32f);
        Assert.True(waiting > joined + 150, $"the waiting line is not drawn ({waiting} pixels of its colour alone, {joined} with B)");

        // With B there the line is gone, and each panel shows the other's health as its own HUD shows it
        // (a window looks within a second of the other, so it may show the health of the second before or after).
        int hits = 0;
        for (int t = First + 1; t < Last; t++)
        {
            var seenByA = Look.Read(Path.Combine(_dir, $"a-{t}.json"))!;
            Assert.Equal("", seenByA.Text("txt_espera"));
            var bAround = new[] { t - 1, t, t + 1 }.Select(k => Look.Read(Path.Combine(_dir, $"b-{k}.json"))!).ToArray();
            Assert.Contains(seenByA.Text("txt_parceiroVida"), bAround.Select(x => x.Text("txt_vida")));
            var aAround = new[] { t - 1, t, t + 1 }.Select(k => Look.Read(Path.Combine(_dir, $"a-{k}.json"))!).ToArray();
            Assert.Contains(bAround[1].Text("txt_parceiroVida"), aAround.Select(x => x.Text("txt_vida")));
            if (bAround[1].OwnHealth < 100f || seenByA.OwnHealth < 100f) hits++;
        }
        Assert.True(hits > 0, "no archer was hit while the windows looked: the panels were never put to the test");

        // B fell into the gap and went: A is told, and the banner is drawn for three seconds.
        var left = Look.Read(Path.Combine(_dir, "a-left.json"))!;
        Assert.Equal("Your partner fell off the ring", left.Text("txt_avisoParceiro"));
        Assert.StartsWith("Your partner left", left.Text("txt_espera"));
        int banner = Pixels(PngImage.Load(Path.Combine(_dir, "a", "shot-03.png")), BannerColour, 0.3f, 0.42f);
        int after = Pixels(PngImage.Load(Path.Combine(_dir, "a", "shot-04.png")), BannerColour, 0.3f, 0.42f);
        Assert.True(banner > after + 150, $"the banner is not drawn ({banner} pixels of its colour with it, {after} three seconds on)");
    }
}
