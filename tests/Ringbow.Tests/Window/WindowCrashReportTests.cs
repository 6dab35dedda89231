using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ringbow.Headless;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.Resources;
using Ringbow.Platform;
using Ringbow.Replay;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Window;

/// <summary>A fault in the window reported, and met again by its recording.</summary>
[StartsFirst]
public sealed class WindowCrashReportTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [SkippableFact]
    public void A_hook_error_in_the_window_writes_a_report_whose_recording_meets_it_at_the_same_frame()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        // A pause first, so the world's frame is not the window's step.
        string script = Script("fault.txt", "at 0.3 move 0.7 0.7 for 2\nat 0.6 tap 1500 900\nat 1 key Escape\nat 1.5 key Enter\nat 2.5 fault\n");
        var (code, log) = RunGame(_display.Name, "--scene", "scene_gameOff_01", "--seed", "8", "--script", script, "--settings", Settings,
            "--quit-after", "3.5");
        Assert.True(code == ExitCodes.HookErrors, $"exit {code}:\n{log}");

        var reports = Directory.GetDirectories(Path.Combine(_dir, "ringbow", "reports"));
        string folder = Assert.Single(reports);
        Assert.Contains($"the crash report is in {folder}", log);
        var report = File.ReadAllText(Path.Combine(folder, CrashReports.ReportFile));
        long frame = long.Parse(Regex.Match(report, @"hook error at frame (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(150 - 31, frame);
        Assert.Contains(ScriptedFault.Message, report);
        Assert.Contains("error in ScriptedFault.start", File.ReadAllText(Path.Combine(folder, "log.txt")));
        Assert.True(File.Exists(Path.Combine(folder, "settings.json")));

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
        ReplayHeadless("--replay", Path.Combine(folder, CrashReports.RecordingFile), "--dump", Path.Combine(_dir, "headless-replay.json"));
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "headless-replay.json")), File.ReadAllText(Path.Combine(_dir, "window-replay.json")));
        Assert.Single(Directory.GetDirectories(Path.Combine(_dir, "ringbow", "reports")));
    }
}
