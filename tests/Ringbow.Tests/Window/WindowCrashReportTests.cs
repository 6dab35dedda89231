/*
 * Runs the real game with a script that raises a fault, then inspects the report folders it leaves
 * under ringbow/reports in the test's directory. One test follows a single report through: the
 * frame it names, its files, and its recording replayed first headless and then in a window, which
 * must fail at that same frame. The other starts the game repeatedly, kills it just after a report
 * begins, and checks that a folder with a visible name is complete. Both need a display and are
 * skipped without one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Ringbow.Replay;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Window;

/// <summary>A fault in the window reported, and met again by its recording.</summary>
[StartsFirst]
public sealed class WindowCrashReportTests(XDisplay display, Xunit.Abstractions.ITestOutputHelper output) : WindowTest(display), IClassFixture<XDisplay>
{
    [SkippableFact]
    public void A_hook_error_in_the_window_writes_a_report_whose_recording_meets_it_at_the_same_frame()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        // A pause first, so the world's frame is not the window's step.
        string script = Script("fault.txt", "at 0.3 move 0.7 0.7 for 2\nat 0.6 tap 1500 900\nat 1 key Escape\nat 1.5 key Enter\nat 2.5 fault\n");
        // The fault comes a second before the run's end, and the exit code tells a run that met it
        // from one that merely reached --quit-after.
        var (code, log) = RunGame(_display.Name, "--scene", "scene_gameOff_01", "--seed", "8", "--script", script, "--settings", Settings,
            "--quit-after", "3.5");
        Assert.True(code == ExitCodes.HookErrors, $"exit {code}:\n{log}");

        var reports = Directory.GetDirectories(Path.Combine(_dir, "ringbow", "reports"));
        string folder = Assert.Single(reports);
        Assert.Contains($"the crash report is in {folder}", log);
        var report = File.ReadAllText(Path.Combine(folder, CrashReports.ReportFile));
        long frame = long.Parse(Regex.Match(report, @"hook error at frame (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // At 60 steps a second the fault at 2.5 s falls on step 150. The pause from 1 s to 1.5 s
        // holds the world for 31 steps, both ends counted, so the report must name world frame
        // 119. Moving any of these script times changes the sum.
        Assert.Equal(150 - 31, frame);
        Assert.Contains(ScriptedFault.Message, report);
        Assert.Contains("error in ScriptedFault.start", File.ReadAllText(Path.Combine(folder, "log.txt")));
        Assert.True(File.Exists(Path.Combine(folder, "settings.json")));

        var (replayCode, err) = ReplayHeadless("--replay", Path.Combine(folder, CrashReports.RecordingFile));
        Assert.True(replayCode == ExitCodes.HookErrors, err);
        var met = Regex.Matches(err, @"replay: error at frame (\d+): (.*)");
        // Exactly one error may be met: a replay that failed again on another frame would not be
        // the recorded run.
        Assert.Single(met);
        Assert.Equal(frame.ToString(CultureInfo.InvariantCulture), met[0].Groups[1].Value);
        Assert.Equal($"InvalidOperationException: {ScriptedFault.Message}", met[0].Groups[2].Value.Trim());

        // Replayed in a window it meets it there too, and ends as the headless replay does.
        (replayCode, log) = RunGame(_display.Name, "--replay", Path.Combine(folder, CrashReports.RecordingFile), "--dump", Path.Combine(_dir, "window-replay.json"));
        Assert.True(replayCode == ExitCodes.HookErrors, log);
        Assert.Contains($"replay: error at frame {frame}: InvalidOperationException", log);
        ReplayHeadless("--replay", Path.Combine(folder, CrashReports.RecordingFile), "--dump", Path.Combine(_dir, "headless-replay.json"));
        // The dumps are compared as whole text, so any difference in the world's final state
        // between the two kinds of replay fails here.
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "headless-replay.json")), File.ReadAllText(Path.Combine(_dir, "window-replay.json")));
        // The replays met the fault too, yet the folder count must still be one.
        Assert.Single(Directory.GetDirectories(Path.Combine(_dir, "ringbow", "reports")));
    }

    /// <summary>How many runs the kill test kills: <c>RINGBOW_REPORT_KILLS</c>, else a few.</summary>
    private static int Kills()
        => int.TryParse(Environment.GetEnvironmentVariable("RINGBOW_REPORT_KILLS"), out int n) && n > 0 ? n : 4;

    [SkippableFact]
    public void A_run_killed_within_ten_milliseconds_of_a_report_starting_leaves_no_incomplete_report()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        string script = Script("fault.txt", "at 0.2 move 1 0 for 0.5\nat 0.4 fault\n");
        string reports = Path.Combine(_dir, "ringbow", "reports");
        // A fixed seed gives the same sequence of delays on each test run, though where a kill
        // lands still depends on the machine's timing.
        var random = new Random(5);
        int killed = 0;
        for (int run = 0; run < Kills(); run++)
        {
            using var game = GameProcess.Start(_dir, ["--scene", "scene_gameOff_01", "--seed", "8", "--script", script, "--settings", Settings, "--quit-after", "5"],
                new Dictionary<string, string?> { ["DISPLAY"] = _display.Name, ["WAYLAND_DISPLAY"] = null, ["XDG_STATE_HOME"] = _dir, ["XDG_DATA_HOME"] = _dir });
            // Reports of earlier runs stay in the folder, so a new one is recognised by its
            // absence from this snapshot. Entries with a leading dot count as well, since a report
            // shows up under such a name while unfinished.
            var known = Directory.Exists(reports) ? Directory.GetFileSystemEntries(reports).ToHashSet() : [];
            var clock = Stopwatch.StartNew();
            // The moment a new entry appears in the reports folder, the report has started.
            while (!game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)
                   && !(Directory.Exists(reports) && Directory.GetFileSystemEntries(reports).Any(e => !known.Contains(e))))
                Thread.SpinWait(200);
            // The upper bound is exclusive, so the wait is 0 to 9 ms.
            Thread.Sleep(random.Next(0, 10));
            if (!game.HasExited)
            {
                game.Kill();
                killed++;
            }
            // Kill only asks for the end; the folder is read once the process is gone and can
            // write no more.
            game.WaitForExit();
            // A leading dot marks an unfinished report, which a kill may leave behind. Any other
            // folder must hold all four files, none of them empty, including those kept from
            // earlier runs.
            foreach (string folder in Directory.GetDirectories(reports).Where(d => !Path.GetFileName(d).StartsWith('.')))
                foreach (string file in new[] { CrashReports.RecordingFile, "settings.json", "log.txt", CrashReports.ReportFile })
                    Assert.True(File.Exists(Path.Combine(folder, file)) && new FileInfo(Path.Combine(folder, file)).Length > 0, $"run {run}: {folder} has no {file}");
        }
        var entries = Directory.GetDirectories(reports).Select(Path.GetFileName).ToArray();
        output.WriteLine($"{Kills()} runs, {killed} killed 0 to 10 ms after their report started; {entries.Count(e => !e!.StartsWith('.'))} report folders, all complete; "
                         + $"{entries.Count(e => e!.StartsWith('.'))} unfinished ones left hidden for the next report to remove");
        // Had the game ended by itself before each kill, the checks above would have passed
        // without testing an interruption.
        Assert.True(killed > 0, "no run was still writing when it was killed");
    }
}
