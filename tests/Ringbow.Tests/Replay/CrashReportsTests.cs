/*
 * Checks the writer of crash reports, which makes one folder per report with the recording, the
 * settings, the end of the log and a text about the error. Folders are named by the time, and old
 * ones are removed so that ten remain. A report that cannot be written gives null and a warning,
 * not an exception. The tests work in a temporary folder with a clock they set themselves, build a
 * writer and a report with the two helpers, and look at what is left on disk.
 */
using Ringbow.Platform;
using Ringbow.Replay;

namespace Ringbow.Tests.Replay;

/// <summary>
/// xunit makes a new instance for each test, so folder, log and clock are not shared between them,
/// and Dispose removes the folder afterwards.
/// </summary>
public sealed class CrashReportsTests : IDisposable
{
    private static readonly RecordingHeader Start = new("v", 3, "scene_menu", 1280, 720, """{"ints":{"k":1}}""");
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-reports-").FullName;
    private readonly MemoryLog _log = new();
    private DateTime _now = new(2030, 1, 2, 3, 4, 5);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The writer gets a function that reads the field, so moving the clock later also affects a
    /// writer already built.
    /// </summary>
    private CrashReports Reports() => new(Path.Combine(_dir, "reports"), _log, () => _now);

    /// <summary>
    /// Without arguments the report has no log and the smallest recording that still parses: a
    /// header and an end at step 151, one past the frame of the crash.
    /// </summary>
    private static CrashReport Report(string? log = null, RecordingCopy? recording = null)
        => new("hook error", new InvalidOperationException("boom"), 150, "scene_gameOff_01", Start,
            recording ?? new RecordingCopy(RecordingFormat.Header(Start) + "end 151\n", null, true, "the whole run from its start"), log);

    [Fact]
    public void A_report_holds_the_recording_the_settings_the_log_and_the_error()
    {
        string log = Path.Combine(_dir, "run.log");
        File.WriteAllText(log, "first line\nlast line\n");
        string? folder = Reports().Write(Report(log));
        Assert.Equal(Path.Combine(_dir, "reports", "20300102-030405"), folder);
        // Parsed instead of compared as text, which proves that the copied recording can still be
        // read.
        Assert.Equal(151, Recording.Parse(File.ReadAllText(Path.Combine(folder!, "recording.txt")), "r").Steps);
        Assert.Equal(Start.Settings + "\n", File.ReadAllText(Path.Combine(folder!, "settings.json")));
        Assert.Equal("first line\nlast line\n", File.ReadAllText(Path.Combine(folder!, "log.txt")));
        string text = File.ReadAllText(Path.Combine(folder!, "report.txt"));
        Assert.Contains("version: " + GameVersion.Text, text);
        Assert.Contains("hook error at frame 150, in scene scene_gameOff_01", text);
        Assert.Contains("InvalidOperationException: boom", text);
        Assert.Contains("--replay", text);
    }

    // The README: the ten newest reports are kept.
    [Fact]
    public void Only_the_ten_newest_reports_are_kept_and_other_folders_are_left_alone()
    {
        // Not named like a report, so the clean-up has to pass it by.
        string mine = Path.Combine(_dir, "reports", "notes");
        Directory.CreateDirectory(mine);
        var reports = Reports();
        var written = new List<string>();
        for (int i = 0; i < 13; i++)
        {
            written.Add(reports.Write(Report())!);
            // Two in the same second get their own folders.
            if (i % 2 == 1) _now = _now.AddSeconds(1);
        }
        // Ordinal order keeps the list the same under any culture.
        var left = Directory.GetDirectories(Path.Combine(_dir, "reports")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Contains("notes", left);
        // Ten reports and the folder of notes.
        Assert.Equal(10 + 1, left.Count);
        Assert.All(written.TakeLast(10), w => Assert.True(Directory.Exists(w), w));
        // Thirteen less ten leaves three to remove. The third and fourth share a second, yet the
        // third must go and the fourth stay, so the order within a second counts as well.
        Assert.All(written.Take(3), w => Assert.False(Directory.Exists(w), w));
    }

    [Fact]
    public void A_long_log_is_cut_to_its_end_and_a_recording_too_large_to_copy_is_named()
    {
        string log = Path.Combine(_dir, "run.log");
        using (var w = new StreamWriter(log))
        {
            // Over five million bytes in all, well past the limit, so the copy has to be cut.
            for (int i = 0; i < 100_000; i++) w.WriteLine($"line {i} of a long log, padded to some length ............");
            w.WriteLine("the very last line");
        }
        // Carries no text, just the path of the file, so the report can name the recording but not
        // copy it.
        var copy = new RecordingCopy(null, "/somewhere/run.recording", true, "the whole run is recorded in /somewhere/run.recording");
        string folder = Reports().Write(Report(log, copy))!;
        var tail = new FileInfo(Path.Combine(folder, "log.txt"));
        // At most 1 MiB, the README says.
        Assert.Equal(1024 * 1024, tail.Length);
        Assert.EndsWith("the very last line\n", File.ReadAllText(tail.FullName));
        Assert.False(File.Exists(Path.Combine(folder, "recording.txt")));
        Assert.Contains("/somewhere/run.recording", File.ReadAllText(Path.Combine(folder, "report.txt")));
    }

    // The window copies a recording into a report up to this many characters.
    [Fact]
    public void A_recording_larger_than_32_MiB_is_not_copied_into_a_report()
        => Assert.Equal(32L * 1024 * 1024, CrashReports.MaxRecordingChars);

    [Fact]
    public void A_report_that_cannot_be_written_is_one_warning()
    {
        // A file of that name makes it impossible to create the folder for the reports.
        File.WriteAllText(Path.Combine(_dir, "reports"), "a file where the folder should be");
        Assert.Null(Reports().Write(Report()));
        // Exactly one matching line: a failure must not be logged twice.
        Assert.Single(_log.Lines, l => l.Contains("could not write a crash report"));
    }

    [Fact]
    public void A_report_left_half_written_by_a_killed_run_is_never_counted_and_the_next_report_removes_it()
    {
        var root = Path.Combine(_dir, "reports");
        // A process id no process has: the run that wrote it is gone.
        string leftover = Path.Combine(root, ".incomplete-999999999-0");
        Directory.CreateDirectory(leftover);
        // The leftover has a recording but no report text, the file looked for below in each
        // folder that remains.
        File.WriteAllText(Path.Combine(leftover, CrashReports.RecordingFile), "");
        var reports = Reports();
        // Writes exactly as many as are kept. Were the leftover counted as a report, a real one
        // would be removed to make room for it.
        for (int i = 0; i < CrashReports.Kept; i++)
        {
            reports.Write(Report());
            _now = _now.AddSeconds(1);
        }
        Assert.False(Directory.Exists(leftover));
        var left = Directory.GetDirectories(root);
        Assert.Equal(CrashReports.Kept, left.Length);
        Assert.All(left, d => Assert.True(File.Exists(Path.Combine(d, CrashReports.ReportFile)), d));
    }

    [Fact]
    public void A_report_that_fails_half_way_leaves_no_folder()
    {
        // The log to copy is a folder: the copy fails after the recording and settings were written.
        string notALog = Path.Combine(_dir, "log-folder");
        // A folder exists at the path but cannot be read as a file, so the failure comes in the
        // middle of writing.
        Directory.CreateDirectory(notALog);
        Assert.Null(Reports().Write(Report(notALog)));
        // Files and folders are both listed, so neither a finished report nor a half-written one
        // may remain.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_dir, "reports")));
        Assert.Contains(_log.Lines, l => l.Contains("could not write a crash report"));
    }
}
