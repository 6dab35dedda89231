/*
 * Checks where a long run's recording goes and which older ones survive. The test fills a
 * temporary folder, asks GameWindow.LongRunFile for a path, and compares what is left there with
 * what should be.
 */
using Ringbow.Desktop;

namespace Ringbow.Tests.Replay;

/// <summary>Where a long run's recording goes: ringbow-DATE-TIME-PID.recording in the log folder, the five newest kept.</summary>
public sealed class LongRunFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-long-runs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_new_long_run_keeps_the_four_newest_recordings_beside_it_and_leaves_other_files_alone()
    {
        // Dates run from 1 to 7 January, so name order is age order and TakeLast(4) below gives
        // the 4th to the 7th.
        string[] old = Enumerable.Range(1, 7).Select(i => $"ringbow-2030010{i}-101010-000-42.recording").ToArray();
        foreach (string name in old) File.WriteAllText(Path.Combine(_dir, name), "");
        // Each name breaks the pattern in one way: wrong extension, no prefix, wrong ending.
        string[] others = ["ringbow-20300101-101010-000-42.log", "notes.recording", "ringbow-mine.txt"];
        foreach (string name in others) File.WriteAllText(Path.Combine(_dir, name), "");

        string path = GameWindow.LongRunFile(_dir);
        File.WriteAllText(path, "");

        Assert.Equal(_dir, Path.GetDirectoryName(path));
        Assert.Matches($@"^ringbow-\d{{8}}-\d{{6}}\S*-{Environment.ProcessId}\.recording$", Path.GetFileName(path));
        var left = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(old.TakeLast(4).Append(Path.GetFileName(path)).Concat(others).Order(StringComparer.Ordinal), left);
    }
}
