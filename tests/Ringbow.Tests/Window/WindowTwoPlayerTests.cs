/*
 * Runs two game processes against one port, each driven by its own timed script, and compares the
 * state each dumps while both are in the room. The scripts depend on each other's timing: B starts
 * about a second after A, so B's second 7 falls near A's second 8, and the two dumps show about
 * the same moment. Assertions run only once both processes have ended.
 */
using System.Numerics;
using Ringbow.Tests.Online;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Window;

/// <summary>Two windows on one display play a room together, with nothing else started: the first hosts the server.</summary>
[StartsFirst]
public sealed class WindowTwoPlayerTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    /// <summary>
    /// Gives each player a folder of its own for settings, state and screenshots, so the two
    /// processes share only the display and the port. The process is returned still running; the
    /// caller must finish and dispose it.
    /// </summary>
    private System.Diagnostics.Process Window(string who, int port, string script, double quitAfter)
    {
        string dir = Path.Combine(_dir, who);
        Directory.CreateDirectory(dir);
        return GameProcess.Start(_dir,
        [
            "--server", $"127.0.0.1:{port}", "--scene", "scene_loading", "--width", "640", "--height", "360",
            "--script", Script(who + ".txt", script), "--settings", Path.Combine(dir, "s.json"),
            "--quit-after", quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshots", dir,
        ], new Dictionary<string, string?> { ["DISPLAY"] = _display.Name, ["WAYLAND_DISPLAY"] = null, ["XDG_STATE_HOME"] = dir });
    }

    [SkippableFact]
    public void Two_windows_on_one_display_play_a_room_together()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        int port = FreeUdpPort();
        // A starts first and, finding no server on this computer, hosts one; B comes a second later and finds it.
        using var a = Window("a", port, $"""
            at 2 type if_create sala 1
            at 2.1 press btn_create
            at 8 dump {Path.Combine(_dir, "a-mid.json")}
            """, 9.5);
        Thread.Sleep(1000);
        // On A's clock B joins at about 4.1, after the room is made at 2.1, and quits at about
        // 8.5, before the host leaves at 9.5. B's walk ends at 5.5 on its own clock, leaving 1.5
        // seconds for its position to reach A before the dumps.
        using var b = Window("b", port, $"""
            at 3 type if_join sala 1
            at 3.1 press btn_join
            at 4 move 1 0 for 1.5
            at 7 dump {Path.Combine(_dir, "b-mid.json")}
            """, 7.5);
        var (bCode, bOut) = GameProcess.Finish(b, TimeSpan.FromSeconds(60));
        var (aCode, aOut) = GameProcess.Finish(a, TimeSpan.FromSeconds(60));
        Assert.True(aCode == 0, "A: " + aOut);
        Assert.True(bCode == 0, "B: " + bOut);

        var aMid = NetDump.Read(Path.Combine(_dir, "a-mid.json"));
        var bMid = NetDump.Read(Path.Combine(_dir, "b-mid.json"));
        Assert.True(aMid.Host, "the first window hosts");
        foreach (var d in new[] { aMid, bMid })
        {
            Assert.Equal(("scene_gameOn_01", "sala 1"), (d.Scene, d.Room));
            Assert.Equal(2, d.Players.Length);
            Assert.Equal(2, d.Archers.Length);
        }
        // B's own actor number picks out the same archer in both dumps.
        var bArcher = bMid.ArcherOf(bMid.Actor);
        Assert.True(bArcher.X > -12f, $"B walked only to {bArcher}");
        Assert.True(Vector3.Distance(aMid.ArcherOf(bMid.Actor), bArcher) < 0.2f, $"A shows B at {aMid.ArcherOf(bMid.Actor)}, B is at {bArcher}");
    }
}
