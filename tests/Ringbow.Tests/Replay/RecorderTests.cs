/*
 * Checks the run recorder by recording made-up steps, taking a copy or reading the file, and
 * parsing the text back with Recording. A recorder holds recent steps in a memory ring bounded by
 * steps and by characters. When the ring overflows, the recording moves to a spill file if one can
 * be made; with a record path it is in a file throughout. Tests feed steps through RecordSteps,
 * where step i moves by i + 1, so a lost or shifted step shows up in its number or its value.
 */
using System.Numerics;
using Ringbow.Platform;
using Ringbow.Replay;
using RunRecorder = Ringbow.Replay.Recorder;

namespace Ringbow.Tests.Replay;

public sealed class RecorderTests : IDisposable
{
    private static readonly RecordingHeader Start = new("v", 3, "scene_menu", 1280, 720, "{}");
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-recorder-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The size equals the one in Start, so a step's line carries the move and no size item.
    /// </summary>
    private static StepInput Push(float x) => new() { PixelSize = (1280, 720), Move = new Vector2(x, 0) };

    private static void RecordSteps(RunRecorder r, int steps, int from = 0)
    {
        for (int i = from; i < from + steps; i++) r.Record(i, Push(i + 1));
    }

    /// <summary>
    /// Step lines begin with their number, while header lines, "online" and "end" begin with a
    /// letter, so the first character is enough to pick out the steps.
    /// </summary>
    private static List<long> StepsWithInput(string text)
    {
        var steps = new List<long>();
        foreach (string line in text.Split('\n'))
            if (line.Length > 0 && char.IsDigit(line[0])) steps.Add(long.Parse(line.Split(' ')[0]));
        return steps;
    }

    [Fact]
    public void A_run_within_the_ring_is_copied_whole_from_memory_and_replays()
    {
        using var r = new RunRecorder(Start, _log, ringSteps: 10);
        RecordSteps(r, 4);
        // Steps without input cost nothing.
        r.Record(4, new StepInput { PixelSize = (1280, 720) });
        // Six steps were run but the last input is in step 3, so the copy must carry the length
        // itself: the replay has 6 steps, not 4.
        var copy = r.Copy(6, long.MaxValue);
        Assert.True(copy.FromStart);
        var replay = Recording.Parse(copy.Text!, "copy");
        Assert.Equal(6, replay.Steps);
        Assert.Equal([0L, 1, 2, 3], StepsWithInput(copy.Text!));
    }

    [Fact]
    public void When_the_ring_is_full_the_whole_recording_moves_to_a_file_and_goes_on_there()
    {
        // The "state" folder does not exist yet, so the recorder has to create it before it can
        // move there.
        string spill = Path.Combine(_dir, "state", "run.recording");
        using var r = new RunRecorder(Start, _log, spillPath: () => spill, ringSteps: 5);
        RecordSteps(r, 12);
        Assert.False(r.RingFromStart);
        Assert.Equal(spill, r.FilePath);
        Assert.Contains(_log.Lines, l => l.Contains(spill));

        // The ring alone could give back five steps at most. All twelve numbers coming back shows
        // that the copy is read from the file, with the steps from before the move included.
        var copy = r.Copy(12, long.MaxValue);
        Assert.True(copy.FromStart, copy.Note);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (long)i), StepsWithInput(copy.Text!));
        var replay = Recording.Parse(copy.Text!, "copy");
        var s = new StepInput();
        for (long f = 0; f < replay.Steps; f++)
        {
            replay.Fill(f, s);
            // Step f was pushed with f + 1, so a step filled from its neighbour's line would fail
            // here.
            Assert.Equal(f + 1, s.Move.X);
        }
    }

    // The README: the window always keeps the last five minutes of steps with input in memory.
    [Fact]
    public void Five_minutes_of_steps_with_input_stay_in_memory_and_the_next_moves_the_recording_to_its_file()
    {
        string spill = Path.Combine(_dir, "state", "run.recording");
        using var r = new RunRecorder(Start, _log, spillPath: () => spill);
        // At 60 steps a second, five minutes are 18,000 steps. They fill the default ring exactly,
        // and the single step recorded after them is the one that overflows it.
        RecordSteps(r, 5 * 60 * 60);
        Assert.True(r.RingFromStart);
        Assert.Null(r.FilePath);
        RecordSteps(r, 1, from: 5 * 60 * 60);
        Assert.False(r.RingFromStart);
        Assert.Equal(spill, r.FilePath);
    }

    [Fact]
    public void Without_a_file_the_ring_keeps_only_its_last_steps_and_says_the_copy_cannot_be_replayed()
    {
        // An ordinary file stands where the spill file's folder should be, so the folder cannot be
        // created and the move fails on any platform.
        string blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "");
        using var r = new RunRecorder(Start, _log, spillPath: () => Path.Combine(blocked, "run.recording"), ringSteps: 5);
        RecordSteps(r, 12);
        var copy = r.Copy(12, long.MaxValue);
        Assert.False(copy.FromStart);
        Assert.Contains("cannot be replayed", copy.Note);
        // Twelve steps through a ring of five drop steps 0 to 6 and leave 7 to 11. A replay needs
        // every step from 0, so the parser refuses this text instead of playing it from the
        // middle.
        Assert.Equal([7L, 8, 9, 10, 11], StepsWithInput(copy.Text!));
        var e = Assert.Throws<FormatException>(() => Recording.Parse(copy.Text!, "copy"));
        Assert.Contains("starts at step 7", e.Message);
    }

    [Fact]
    public void The_ring_is_bounded_by_its_characters_too()
    {
        // With 1000 steps allowed, the 50 recorded here can be dropped for their characters alone.
        // A line such as "49 m 50 0" takes about ten, so 100 characters hold roughly ten steps;
        // the range leaves room for how line ends are counted. The newest step has to be among
        // those kept.
        using var r = new RunRecorder(Start, _log, ringSteps: 1000, ringChars: 100);
        RecordSteps(r, 50);
        var kept = StepsWithInput(r.Copy(50, long.MaxValue).Text!);
        Assert.InRange(kept.Count, 5, 20);
        Assert.Equal(49, kept[^1]);
    }

    [Fact]
    public void A_record_file_holds_the_whole_run_and_its_end()
    {
        string path = Path.Combine(_dir, "run.txt");
        var r = new RunRecorder(Start, _log, recordPath: path, ringSteps: 3);
        RecordSteps(r, 7);
        // A report copies what the file holds so far.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => (long)i), StepsWithInput(r.Copy(7, long.MaxValue).Text!));
        // The file is longer than 10 characters, so the copy gives its path in place of its text.
        var tooLarge = r.Copy(7, maxChars: 10);
        Assert.Null(tooLarge.Text);
        Assert.Equal(path, tooLarge.Path);
        // The last input is in step 6, so a length of 9 can come from nowhere but the end line
        // that Finish writes.
        r.Finish(9);
        var replay = Recording.Parse(File.ReadAllText(path), path);
        Assert.True(replay.Ended);
        Assert.Equal(9, replay.Steps);
        Assert.Equal(Start, replay.Header);
    }

    [Fact]
    public void Going_on_the_network_is_marked_once_with_the_step_it_happened_in()
    {
        // Stepped follows Record for the same step, because whether the world is networked is
        // known after it has stepped. Steps 1 and 2 both report it; the mark must name step 1 and
        // not be repeated for step 2.
        using var r = new RunRecorder(Start, _log);
        r.Record(0, Push(1));
        r.Stepped(0, networked: false);
        r.Record(1, Push(2));
        r.Stepped(1, networked: true);
        r.Record(2, Push(3));
        r.Stepped(2, networked: true);
        string text = r.Copy(3, long.MaxValue).Text!;
        Assert.Equal(1, Recording.Parse(text, "copy").OnlineAt);
        Assert.Single(text.Split('\n'), l => l.StartsWith("online", StringComparison.Ordinal));
    }

    [Fact]
    public void The_record_file_holds_whole_lines_whenever_it_is_read()
    {
        string path = Path.Combine(_dir, "run.txt");
        using var r = new RunRecorder(Start, _log, recordPath: path);
        for (int n = 1; n <= 130; n++)
        {
            r.Record(n - 1, Push(n));
            // The recorder still has the file open here. Each line must have reached it in full,
            // newline included, by the time Record returns, or a process killed between two steps
            // would leave a torn line.
            string text = File.ReadAllText(path);
            Assert.EndsWith("\n", text);
            Assert.Null(Recording.Parse(text, path).TornLine);
        }
    }
}
