using System.Globalization;
using Ringbow.Tests.Online;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Window;

/// <summary>A room name typed in the window's lobby, as a player types it, and Enter: the room is made under that name.</summary>
[StartsFirst]
public sealed class WindowTextFieldTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [SkippableTheory]
    [InlineData("sala 😀", "sala 😀")]
    [InlineData("café €", "café €")]
    // 70 letters typed: the field keeps the 64 bytes a room name may have.
    [InlineData("abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijklmnopqr", "abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyzabcdefghijkl")]
    public void A_name_typed_in_the_lobby_and_enter_make_the_room(string typed, string room)
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        Skip.If(Xdotool is null, "xdotool is not on PATH (.ci/run installs it)");
        string ready = Path.Combine(_dir, "ready.json"), end = Path.Combine(_dir, "end.json");
        int port = FreeUdpPort();
        // xdotool types a letter its keyboard lacks by remapping a key, which wants time between letters.
        int delay = typed.All(char.IsAscii) ? 15 : 120;
        var (code, output) = PlayWhenReady(ready,
            window =>
            {
                // The first key shows the focus on the new room's name; letters go in one by one, then Enter.
                Xdo("key", "--window", window, "Down");
                Xdo("type", "--delay", delay.ToString(CultureInfo.InvariantCulture), typed);
                Xdo("key", "Return");
            },
            "--server", $"127.0.0.1:{port}", "--scene", "scene_loading", "--width", "800", "--height", "450", "--settings", Settings,
            "--script", Script("lobby.txt", $"at 2.5 dump {ready}\n"), "--quit-after", (2.5 + delay / 1000.0 * typed.Length + 1.5).ToString("0.#", CultureInfo.InvariantCulture),
            "--dump", end);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        var dump = NetDump.Read(end);
        Assert.Equal(("scene_gameOn_01", room), (dump.Scene, dump.Room));
    }

    [SkippableFact]
    public void Four_ten_millisecond_backspaces_in_a_row_each_delete_a_letter()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        Skip.If(Xdotool is null, "xdotool is not on PATH (.ci/run installs it)");
        string ready = Path.Combine(_dir, "ready.json"), end = Path.Combine(_dir, "end.json");
        var (code, output) = PlayWhenReady(ready,
            window =>
            {
                Xdo("key", "--window", window, "Down");
                Xdo("type", "--delay", "15", "sala abcd");
                // One xdotool run: four taps of 10 ms, back to back (no pause of xdotool's own between keys), as a quick player's.
                Xdo([.. Enumerable.Range(0, 4).SelectMany(_ => new[] { "keydown", "--delay", "0", "BackSpace", "sleep", "0.01", "keyup", "--delay", "0", "BackSpace" })]);
                Xdo("key", "Return");
            },
            "--server", $"127.0.0.1:{FreeUdpPort()}", "--scene", "scene_loading", "--width", "800", "--height", "450", "--settings", Settings,
            "--script", Script("lobby.txt", $"at 2.5 dump {ready}\n"), "--quit-after", "5", "--dump", end);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        var dump = NetDump.Read(end);
        Assert.Equal(("scene_gameOn_01", "sala "), (dump.Scene, dump.Room));
    }
}
