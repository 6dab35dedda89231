/*
 * Checks that a run played in the window can be reproduced from its recording alone. Each test has
 * RunGame start the game as its own process with a timed script, then replays the resulting
 * recording through ReplayHeadless inside the test process, and compares the two by exit code,
 * error line or state dump. Both scripts pause the level, so the expected counts subtract the
 * window steps during which the world stood still. The runs share the test's folder, where
 * recordings, dumps and crash reports are written and then looked up.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ringbow.Replay;

namespace Ringbow.Tests.Window;

/// <summary>Window runs recorded and replayed without a window; a fault in the window reported and met again.</summary>
public sealed partial class WindowTests
{
    /// <summary>
    /// Calls the runner in the test's own process, so no display is needed, and returns its exit
    /// code with the text it wrote to err. Arguments that do not parse fail the test with the
    /// parser's message.
    /// </summary>
    private static (int Code, string Err) ReplayHeadless(params string[] args)
    {
        var options = Options.Parse(["--headless", .. args], out string? error);
        Assert.True(options is not null, error);
        var err = new StringWriter();
        return (ReplayRunner.Run(options, err), err.ToString());
    }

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

        // At 60 steps a second the run has 1200 steps. Escape at 7.5 s is step 450 and Enter at
        // 8.5 s is step 510; both ends count as still, so 61 drop out and 1139 remain.
        var replay = Recording.Parse(File.ReadAllText(recording), recording);
        Assert.True(replay.Ended);
        // The pause stood the world still for a second of the window's steps: those are not in the recording.
        Assert.Equal(20 * 60 - 61, replay.Steps);

        var (replayCode, err) = ReplayHeadless("--replay", recording, "--dump", Path.Combine(_dir, "replay.json"));
        Assert.True(replayCode == 0, err);
        string window = File.ReadAllText(Path.Combine(_dir, "window.json"));
        // Two dumps would also match if both runs had stuck in the menu, so the window's dump must
        // first show that the keys reached the level.
        Assert.Contains("\"scene\": \"scene_gameOff_01\"", window);
        Assert.Contains("\"cameraLado\": 2", window);
        Assert.Equal(window, File.ReadAllText(Path.Combine(_dir, "replay.json")));
    }

    [SkippableFact]
    public void A_hook_error_in_the_window_writes_a_report_whose_recording_meets_it_at_the_same_frame()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        // A pause first, so the world's frame is not the window's step.
        string script = Script("fault.txt", "at 0.3 move 0.7 0.7 for 2\nat 0.6 tap 1500 900\nat 1 key Escape\nat 1.5 key Enter\nat 2.5 fault\n");
        var (code, log) = RunGame(_display.Name, "--scene", "scene_gameOff_01", "--seed", "8", "--script", script, "--settings", Settings,
            "--quit-after", "3.5");
        Assert.True(code == ExitCodes.HookErrors, $"exit {code}:\n{log}");

        // RunGame points XDG_STATE_HOME at the test's folder, which is why the report is looked
        // for here.
        var reports = Directory.GetDirectories(Path.Combine(_dir, "ringbow", "reports"));
        string folder = Assert.Single(reports);
        Assert.Contains($"the crash report is in {folder}", log);
        var report = File.ReadAllText(Path.Combine(folder, CrashReports.ReportFile));
        long frame = long.Parse(Regex.Match(report, @"hook error at frame (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // The fault at 2.5 s is window step 150. Escape at step 60 through Enter at step 90 hold
        // the world for 31 steps, so the report must name frame 119.
        Assert.Equal(150 - 31, frame);
        Assert.Contains(ScriptedFault.Message, report);
        Assert.Contains("error in ScriptedFault.start", File.ReadAllText(Path.Combine(folder, "log.txt")));
        Assert.True(File.Exists(Path.Combine(folder, "settings.json")));

        // Only the recording is passed, with no script, seed or scene, so it has to carry all that
        // is needed to meet the fault again.
        var (replayCode, err) = ReplayHeadless("--replay", Path.Combine(folder, CrashReports.RecordingFile));
        Assert.True(replayCode == ExitCodes.HookErrors, err);
        var met = Regex.Matches(err, @"replay: error at frame (\d+): (.*)");
        Assert.Single(met);
        Assert.Equal(frame.ToString(CultureInfo.InvariantCulture), met[0].Groups[1].Value);
        Assert.Equal($"InvalidOperationException: {ScriptedFault.Message}", met[0].Groups[2].Value.Trim());

        // Replayed in a window it meets it there too, and ends as the headless replay does.
        (replayCode, log) = RunGame(_display.Name, "--replay", Path.Combine(folder, CrashReports.RecordingFile), "--dump", Path.Combine(_dir, "window-replay.json"));
        Assert.True(replayCode == ExitCodes.HookErrors, log);
        Assert.Contains($"replay: error at frame {frame}: InvalidOperationException", log);
        // Run again only for its dump; the exit code of the same headless replay was checked
        // above.
        ReplayHeadless("--replay", Path.Combine(folder, CrashReports.RecordingFile), "--dump", Path.Combine(_dir, "headless-replay.json"));
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "headless-replay.json")), File.ReadAllText(Path.Combine(_dir, "window-replay.json")));
        // Still the one folder of the first run: the replay in a window used the same state folder
        // and met the error without adding a report.
        Assert.Single(Directory.GetDirectories(Path.Combine(_dir, "ringbow", "reports")));
    }
}
