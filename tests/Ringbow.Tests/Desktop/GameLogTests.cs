/*
 * Checks how GameLog sends each level to a terminal writer, a file per run or both, names and
 * prunes those files, picks their folder, and carries on when a file cannot be made or written.
 * The log reads its clock through a delegate over _now, so the expected stamps are exact text. The
 * terminal is mostly a StringWriter, split into lines once the log has written. One test uses a
 * World with a MemoryLog instead, to see an exception from a component hook become an error entry.
 */
using Ringbow.Platform;

namespace Ringbow.Tests.Desktop;

public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this folder starts empty; the assertions that
    /// count files rely on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-log-").FullName;
    private DateTime _now = new(2025, 3, 4, 10, 20, 30, 400);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The lambda reads the field at each call, not once, so a test that moves _now changes the
    /// stamps that follow.
    /// </summary>
    private GameLog Log(TextWriter terminal, bool verbose = false) => new(terminal, verbose, () => _now);

    [Fact]
    public void Debug_lines_go_to_the_file_only_and_warnings_and_errors_to_both_with_the_time()
    {
        var terminal = new StringWriter();
        // The block ends before the file is read, so the log is already disposed when its lines
        // are compared.
        using (var log = Log(terminal))
        {
            log.OpenFile(_dir);
            log.Line("2560");
            log.Warning("settings: unreadable");
            // The line break must come out as " | ", which keeps one entry on one line; the three
            // spaces before "at" survive, hence four after the bar.
            log.Error("error in script_x.frame step: boom\n   at somewhere");
        }
        Assert.Equal(["10:20:30.400 warning: settings: unreadable", "10:20:30.400 error: error in script_x.frame step: boom |    at somewhere"],
            terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        string file = Assert.Single(Directory.GetFiles(_dir));
        Assert.Equal(
        [
            "2025-03-04 10:20:30.400 debug: 2560",
            "2025-03-04 10:20:30.400 warning: settings: unreadable",
            "2025-03-04 10:20:30.400 error: error in script_x.frame step: boom |    at somewhere",
        ], File.ReadAllLines(file));
    }

    [Fact]
    public void Verbose_sends_debug_lines_to_the_terminal_too()
    {
        var terminal = new StringWriter();
        using var log = Log(terminal, verbose: true);
        log.Line("stick pressed");
        Assert.Equal("10:20:30.400 debug: stick pressed" + Environment.NewLine, terminal.ToString());
    }

    // The README: ringbow-DATE-TIME-PID.log, the five newest runs kept.
    [Fact]
    public void Only_the_five_newest_runs_are_kept_and_other_files_are_left_alone()
    {
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "mine");
        var paths = new List<string>();
        for (int run = 0; run < 8; run++)
        {
            // Moves the clock so that each run's file name differs; the first becomes 10:21:30,
            // the 102130 matched below.
            _now = _now.AddMinutes(1);
            using var log = Log(TextWriter.Null);
            log.OpenFile(_dir);
            log.Line($"run {run}");
            paths.Add(log.FilePath!);
        }
        // Only the name is checked here: with eight runs and five kept, the first run's file is
        // already gone.
        Assert.Matches($@"^ringbow-20250304-102130\S*-{Environment.ProcessId}\.log$", Path.GetFileName(paths[0]));
        // GetFiles promises no order. The date and time in the names make ordinal order the order
        // of the runs, so the files left must be runs 3 to 7.
        var left = Directory.GetFiles(_dir, "*.log").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(paths.TakeLast(5), left);
        Assert.True(File.Exists(Path.Combine(_dir, "notes.txt")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_one_warning_and_the_log_goes_on()
    {
        // A plain file stands where a parent folder is needed, so making the folder fails whatever
        // the user's rights.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        var terminal = new StringWriter();
        using var log = Log(terminal);
        log.OpenFile(Path.Combine(blocker, "ringbow"));
        log.Warning("still here");
        Assert.Null(log.FilePath);
        var lines = terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("cannot write a log file", lines[0]);
        Assert.EndsWith("still here", lines[1]);
    }

    [Theory]
    [InlineData("/state", "/home/a", "/state/ringbow")]
    [InlineData("relative/state", "/home/a", "/home/a/.local/state/ringbow")]
    [InlineData(null, "/home/a", "/home/a/.local/state/ringbow")]
    public void The_log_folder_follows_the_state_home(string? state, string home, string expected)
    {
        // Stands in for the environment. An absolute state home is used as it is, while a relative
        // or missing one falls back to .local/state under the home.
        string? Env(string name) => name switch { "XDG_STATE_HOME" => state, "HOME" => home, _ => null };
        Assert.Equal(expected, GameLog.DefaultFolder(Env));
    }

    [Fact]
    public void A_hook_error_caught_by_the_world_is_an_error_line()
    {
        var log = new MemoryLog();
        var w = new World(new WorldOptions { Log = log });
        w.RegisterScene("s", world => world.CreateObject("o").AddComponent<Thrower>());
        w.LoadSceneNow("s");
        w.Step(1f / 60);
        var (level, text) = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("Thrower", text);
    }

    /// <summary>
    /// The type's name is part of the check: the logged text must contain "Thrower", so renaming it
    /// means changing the assertion.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void OnStart() => throw new InvalidOperationException("boom");
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_says_so_once_on_the_terminal_and_the_log_goes_on_there()
    {
        // The system's full device: every write to it fails as on a full disk.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        var terminal = new StringWriter();
        using (var log = Log(terminal))
        {
            // The opener ignores the path it is handed and returns a stream on the device, so
            // opening succeeds and only writing fails.
            log.OpenFile(_dir, _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
            log.Line("one");
            log.Line("two");
            log.Warning("three");
        }
        var lines = terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Three lines were logged, but just one may report the failure; a report for each failed
        // write would break this.
        Assert.Single(lines, l => l.Contains("log: writing") && l.Contains("failed") && l.Contains("logging to the terminal only"));
        Assert.Contains("10:20:30.400 warning: three", lines);
    }
}
