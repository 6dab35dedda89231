using Ringbow.Replay;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Window;

/// <summary>Window runs recorded and replayed without a window.</summary>
[StartsFirst]
public sealed class WindowReplayTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    // The menu by keys, the level with sticks, taps, a walk by key and a pause in the middle; the archer
    // walks and jumps round the first corner.
    private const string TwentySeconds = """
        at 0.5 key Down
        at 1 key Enter
        at 1.5 key Enter
        at 2 key Enter
        at 2.5 key Enter
        at 3 key Enter
        at 4 move 0.7 0.7 for 3
        at 4.5 fire 0.5 1 for 2
        at 5.5 tap 1500 900
        at 7.5 key Escape
        at 8.5 key Enter
        at 9 move -0.5 0.9 for 0.4
        at 10 tap-object prefab_obj_bau
        at 11 fire -1 0.2 for 2
        at 12.5 key D for 2
        at 15 move 0.7 0.7 for 3
        at 16 fire 0 1 for 3
        at 18 tap 2000 700
        """;

    [SkippableFact]
    public void Twenty_seconds_played_in_the_window_replay_without_it_to_the_same_dump()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        string recording = Path.Combine(_dir, "play.recording");
        var (code, log) = RunGame(_display.Name, "--seed", "6", "--script", Script("play.txt", TwentySeconds), "--settings", Settings,
            "--record", recording, "--dump", Path.Combine(_dir, "window.json"), "--quit-after", "20");
        Assert.True(code == 0, $"exit {code}:\n{log}");

        var replay = Recording.Parse(File.ReadAllText(recording), recording);
        Assert.True(replay.Ended);
        // The pause stood the world still for a second of the window's steps: those are not in the recording.
        Assert.Equal(20 * 60 - 61, replay.Steps);

        var (replayCode, err) = ReplayHeadless("--replay", recording, "--dump", Path.Combine(_dir, "replay.json"));
        Assert.True(replayCode == 0, err);
        string window = File.ReadAllText(Path.Combine(_dir, "window.json"));
        Assert.Contains("\"scene\": \"scene_gameOff_01\"", window);
        Assert.Contains("\"cameraLado\": 2", window);
        Assert.Equal(window, File.ReadAllText(Path.Combine(_dir, "replay.json")));
    }
}
