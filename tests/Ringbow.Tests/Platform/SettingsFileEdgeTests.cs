/*
 * Runs SettingsStore against real Linux files, links, FIFOs and folders in a temporary folder, to
 * pin what it does when the disk refuses it. Arrange sets up an obstacle, Snapshot records the
 * folder as text before and after, and _log collects what the store reported. Where file modes do
 * not stop the process, FailingFiles or a name too long to rename makes the operation fail
 * instead. The retry tests put a plain file where the store's folder belongs and move a
 * ManualClock by hand, so the delays take no real time. Dispose has to give permissions back
 * before it deletes.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using Ringbow.Platform;
using Ringbow.Platform.Storage;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

/// <summary>The settings file where the file system gets in the way: unreadable, unmovable, special, linked, huge, unwritable.</summary>
[SupportedOSPlatform("linux")]
public sealed class SettingsFileEdgeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-settings-edge-").FullName;
    private readonly string _path;
    private readonly MemoryLog _log = new();
    /// <summary>
    /// Paths whose permissions Arrange took away. Add to it whenever a mode is reduced, or Dispose
    /// may be unable to remove the folder.
    /// </summary>
    private readonly List<string> _restoreModes = new();

    public SettingsFileEdgeTests() => _path = Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        // Modes come back first: entries cannot be deleted from a folder its owner may not write
        // to, so the recursive delete below would fail on the "locked" folder.
        foreach (string p in _restoreModes)
            File.SetUnixFileMode(p, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Returns 0 on success, as libc does; the mode is in permission bits and the process umask
    /// still applies to it.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <summary>
    /// Whether file modes stop this process (they do not stop root): a file with no permissions
    /// is read to find out. Where they do not, the tests make the operation fail another way.
    /// </summary>
    private static readonly Lazy<bool> ModesBind = new(() =>
    {
        string probe = Path.Combine(Path.GetTempPath(), "ringbow-mode-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "x");
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.None);
            // The read itself decides: if it succeeds in spite of mode None, modes do not bind
            // here. Lazy keeps the answer, so the probe file is made once for the whole class.
            try { File.ReadAllBytes(probe); return false; }
            catch (UnauthorizedAccessException) { return true; }
        }
        finally
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Delete(probe);
        }
    });

    /// <summary>Reads and moves as the real file system does, or fails the one operation asked for.</summary>
    private sealed class FailingFiles(bool read, bool move) : SettingsFiles
    {
        /// <summary>
        /// Counted before the refusal and before the real read, so 0 means the store never called
        /// Read at all.
        /// </summary>
        public int Reads { get; private set; }

        public override byte[] Read(string path, int limit)
        {
            Reads++;
            if (read) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            return base.Read(path, limit);
        }

        public override void Move(string from, string to)
        {
            if (move) throw new UnauthorizedAccessException($"Access to the path '{from}' is denied.");
            base.Move(from, to);
        }
    }

    /// <summary>
    /// One value per way the file can be unusable. LinkLoop has no case of its own in Arrange but
    /// is its default branch, so a new value without a case would silently be arranged as a link
    /// loop.
    /// </summary>
    public enum Obstacle { CannotBeRead, CannotBeMovedAside, AllCopiesTaken, Directory, Fifo, LinkLoop }

    /// <summary>
    /// Plain ASCII, 16 characters and so 16 bytes, which is why the size test may use Length as a
    /// byte count.
    /// </summary>
    private const string Valid = "{\"ints\":{\"a\":1}}";
    /// <summary>
    /// Cut off right after the colon, so it cannot parse as JSON.
    /// </summary>
    private const string Corrupt = "{\"ints\":{\"a\":";

    /// <summary>Puts the obstacle in place; returns the files to use (null for the real ones) and the path the store opens.</summary>
    private (SettingsFiles? Files, string Path) Arrange(Obstacle obstacle)
    {
        switch (obstacle)
        {
            case Obstacle.CannotBeRead:
                File.WriteAllText(_path, Valid);
                // Taking the permissions away would change nothing for this process, so the
                // refusal comes from FailingFiles while the file on disk stays readable.
                if (!ModesBind.Value) return (new FailingFiles(read: true, move: false), _path);
                File.SetUnixFileMode(_path, UnixFileMode.None);
                _restoreModes.Add(_path);
                return (null, _path);
            case Obstacle.CannotBeMovedAside:
            {
                if (ModesBind.Value)
                {
                    string locked = Path.Combine(_dir, "locked");
                    Directory.CreateDirectory(locked);
                    string path = Path.Combine(locked, "settings.json");
                    File.WriteAllText(path, Corrupt);
                    // Read and execute without write: the file inside can be found and read, so
                    // its corruption is noticed, but no entry of the folder can be renamed.
                    File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                    _restoreModes.Add(locked);
                    return (null, path);
                }
                // Root renames anything it may; a name with no room for the suffix cannot be renamed by anyone.
                string longName = Path.Combine(_dir, new string('s', 250) + ".json");
                // The name is 250 + 5 = 255 bytes, the longest that common Linux file systems
                // take. The file can therefore be created, while adding ".corrupt" would need 263.
                File.WriteAllText(longName, Corrupt);
                return (null, longName);
            }
            case Obstacle.AllCopiesTaken:
                // The file is corrupt and would be moved aside, but the copies written below take
                // the names it could move to. Their texts differ, so Snapshot would show if one
                // were overwritten.
                File.WriteAllText(_path, Corrupt);
                File.WriteAllText(_path + ".corrupt", "copy 0");
                // The README's five copy names: .corrupt, then .corrupt.1 to .corrupt.4.
                for (int i = 1; i <= 4; i++) File.WriteAllText(_path + ".corrupt." + i, "copy " + i);
                return (null, _path);
            case Obstacle.Directory:
                Directory.CreateDirectory(_path);
                return (null, _path);
            case Obstacle.Fifo:
                // C# has no octal literals, so the mode is parsed from base 8: read and write for
                // the owner. The assert stops the test here if no FIFO was made, since a missing
                // file would be no obstacle.
                Assert.Equal(0, MakeFifo(_path, Convert.ToUInt32("600", 8)));
                return (null, _path);
            default:
                // Two links that name each other, settings.json to settings.json.other and back,
                // so following them never reaches a file. Relative targets are resolved from the
                // folder that holds the link.
                File.CreateSymbolicLink(_path, "settings.json.other");
                File.CreateSymbolicLink(_path + ".other", "settings.json");
                return (null, _path);
        }
    }

    /// <summary>
    /// Describes the tree as one line per entry, sorted so that two calls compare equal whatever
    /// order the file system lists. The order of the tests matters: links are shown by target
    /// before anything follows them, which a loop would not survive, and entries of length 0 are
    /// listed by name only, which keeps a FIFO from being opened and blocking. Unreadable files are
    /// also listed by name only, and other files with their text.
    /// </summary>
    private static string Snapshot(string dir)
        => string.Join("\n", Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => new FileInfo(p) is { LinkTarget: { } link } ? $"{p} -> {link}"
                : Directory.Exists(p) ? p + "/"
                : (File.GetUnixFileMode(p) & UnixFileMode.UserRead) == 0 || new FileInfo(p).Length == 0 ? p
                : $"{p}: {File.ReadAllText(p)}"));

    [Theory]
    [InlineData(Obstacle.CannotBeRead)]
    [InlineData(Obstacle.CannotBeMovedAside)]
    [InlineData(Obstacle.AllCopiesTaken)]
    [InlineData(Obstacle.Directory)]
    [InlineData(Obstacle.Fifo)]
    [InlineData(Obstacle.LinkLoop)]
    public async Task A_file_the_store_cannot_use_is_left_alone_and_the_run_goes_on_in_memory(Obstacle obstacle)
    {
        var (files, path) = Arrange(obstacle);
        // Taken after the obstacle is in place and before the store exists, so a difference at the
        // end can only come from the store.
        string before = Snapshot(_dir);

        // Opening a FIFO would wait for a writer for ever: the store must not open it at all.
        var store = await Task.Run(() => new SettingsStore(path, _log, files: files)).WaitAsync(TimeSpan.FromSeconds(30));

        var line = Assert.Single(_log.Lines);
        Assert.Contains(path, line);
        Assert.Contains("left as it is", line);
        Assert.Contains("will not be saved", line);
        Assert.False(store.HasKey("a"));

        store.SetInt("a", 9);
        store.Save();
        // Flush reports false and the store stays dirty because the value never reached the disk,
        // although GetInt still serves it from memory.
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("a"));
        // Still the line from opening: neither Save nor Flush may add another for a file already
        // reported as not saved.
        Assert.Single(_log.Lines);
        // Equal snapshots rule out a changed file as well as a new temporary file or ".corrupt"
        // copy.
        Assert.Equal(before, Snapshot(_dir));
    }

    // The README: the first free name of settings.json.corrupt, settings.json.corrupt.1 ... settings.json.corrupt.4.
    [Fact]
    public void Each_corrupt_file_keeps_a_copy_of_its_own_under_the_five_documented_names()
    {
        string[] names = ["settings.json.corrupt", "settings.json.corrupt.1", "settings.json.corrupt.2", "settings.json.corrupt.3", "settings.json.corrupt.4"];
        for (int i = 0; i < names.Length; i++)
        {
            // On turn i the first i names are already taken, so the store has to pick names[i].
            // The number in the text later proves which file went where and that no copy was
            // overwritten.
            File.WriteAllText(_path, "{broken " + i);
            var store = new SettingsStore(_path, _log);
            Assert.False(File.Exists(_path));
            Assert.False(store.HasKey("a"));
        }

        for (int i = 0; i < names.Length; i++)
            Assert.Equal("{broken " + i, File.ReadAllText(Path.Combine(_dir, names[i])));
        Assert.Equal(names.Length, _log.Lines.Count(l => l.Contains("moved to")));

        // A sixth is left as it is.
        File.WriteAllText(_path, "{broken 5");
        // With the five names used up the store must leave the file in place; the listing below
        // then holds settings.json and the five copies, with no sixth name.
        _ = new SettingsStore(_path, _log);
        Assert.Equal("{broken 5", File.ReadAllText(_path));
        Assert.Equal(names.Order(StringComparer.Ordinal).Prepend("settings.json").Order(StringComparer.Ordinal),
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_linked_file_is_read_and_written_through_the_link()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "real"));
        string target = Path.Combine(_dir, "real", "settings.json");
        File.WriteAllText(target, "{\"ints\":{\"a\":1},\"keep\":true}");
        // The relative target counts from the link's folder, not from the working directory of the
        // process, so the store has to resolve it that way.
        File.CreateSymbolicLink(_path, Path.Combine("real", "settings.json"));

        var store = new SettingsStore(_path, _log);
        Assert.Equal(1, store.GetInt("a"));
        store.SetInt("b", 2);
        store.Save();

        // A save that renamed a new file over _path would replace the link with a plain file and
        // leave the target stale; LinkTarget would then be null.
        Assert.Equal(Path.Combine("real", "settings.json"), new FileInfo(_path).LinkTarget);
        using var doc = JsonDocument.Parse(File.ReadAllText(target));
        Assert.Equal(2, doc.RootElement.GetProperty("ints").GetProperty("b").GetInt32());
        Assert.True(doc.RootElement.GetProperty("keep").GetBoolean());
        // One entry beside the target means that saving left no temporary file there.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(Path.Combine(_dir, "real")).Select(Path.GetFileName));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_link_to_a_file_not_made_yet_makes_it()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "real"));
        // The link dangles: its folder exists but its target does not. The store must treat that
        // as a file still to be made, not as an error, hence the empty log.
        File.CreateSymbolicLink(_path, Path.Combine("real", "new.json"));

        var store = new SettingsStore(_path, _log);
        store.SetString("s", "v");
        store.Save();

        Assert.NotNull(new FileInfo(_path).LinkTarget);
        Assert.Equal("v", new SettingsStore(Path.Combine(_dir, "real", "new.json"), _log).GetString("s"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_corrupt_linked_file_is_moved_aside_beside_its_target_and_the_link_kept()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "real"));
        string target = Path.Combine(_dir, "real", "settings.json");
        File.WriteAllText(target, Corrupt);
        File.CreateSymbolicLink(_path, target);

        var store = new SettingsStore(_path, _log);
        store.SetInt("a", 3);
        store.Save();

        // The copy takes its name from the target, not from the link, so it lies in "real". The
        // save then makes a new file at the target, and the untouched link leads to it.
        Assert.Equal(Corrupt, File.ReadAllText(target + ".corrupt"));
        Assert.Equal(target, new FileInfo(_path).LinkTarget);
        Assert.Equal(3, new SettingsStore(target, _log).GetInt("a"));
    }

    [Fact]
    public void A_file_at_the_size_limit_loads_and_one_byte_more_is_corrupt_without_being_read()
    {
        // Valid followed by spaces up to exactly size bytes. White space after a JSON value is
        // legal, so only the length can make the file unacceptable.
        byte[] Padded(int size) => [.. Encoding.UTF8.GetBytes(Valid), .. Enumerable.Repeat((byte)' ', size - Valid.Length)];
        const int FourMiB = 4 * 1024 * 1024;
        File.WriteAllBytes(_path, Padded(FourMiB));
        Assert.Equal(1, new SettingsStore(_path, _log).GetInt("a"));
        Assert.Empty(_log.Lines);

        File.WriteAllBytes(_path, Padded(FourMiB + 1));
        // Refuses nothing and serves here just to count reads. Zero reads show that the size alone
        // condemned the file, before its 4,194,305 bytes were loaded.
        var files = new FailingFiles(read: false, move: false);
        var store = new SettingsStore(_path, _log, files: files);

        Assert.Equal(0, files.Reads);
        Assert.False(store.HasKey("a"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("larger than 4 MiB", line);
        Assert.Equal(FourMiB + 1, new FileInfo(_path + ".corrupt").Length);
    }

    /// <summary>Makes the store's folder a plain file, so no save can make it (root included).</summary>
    private string BlockedPath(out string blocker)
    {
        // A path cannot go on below a plain file, so creating the folder fails. Callers get the
        // blocker back to delete it, which clears the way for a later save.
        blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        return Path.Combine(blocker, "settings.json");
    }

    [Fact]
    public void A_failing_save_is_retried_after_doubling_delays_up_to_thirty_seconds_and_logged_once_per_kind()
    {
        var clock = new ManualClock();
        string path = BlockedPath(out string blocker);
        var store = new SettingsStore(path, _log, clock);
        store.SetInt("a", 1);

        var step = TimeSpan.FromMilliseconds(100);
        // Calls Save on every 100 ms step, as a running program might, and leaves it to the store
        // to decide which calls become attempts. It stops without advancing once the file exists,
        // so the clock then shows the exact time of the successful attempt. File.Exists is false
        // for a folder, so the loop also keeps going while a folder sits at the path.
        void RunUntil(double seconds)
        {
            while (clock.Now < TimeSpan.FromSeconds(seconds) && !File.Exists(path))
            {
                store.Save();
                if (!File.Exists(path)) clock.Advance(step);
            }
        }

        // Attempts at 0, 1, 3, 7, 15, 31, 61 and 91 s fail alike: one line.
        RunUntil(100);
        Assert.Single(_log.Lines);
        Assert.Contains(path, _log.Lines[0]);

        // Another kind of failure (the file's place is now a folder) is logged once more, at the 121 s attempt.
        File.Delete(blocker);
        Directory.CreateDirectory(path);
        RunUntil(125);
        Assert.Equal(2, _log.Lines.Count);

        // Cleared: the next attempt, 30 s later, saves.
        Directory.Delete(path);
        RunUntil(200);
        Assert.True(File.Exists(path));
        // The waits are 1, 2, 4, 8 and 16 s, then 30 s each: 31, 61, 91, 121, 151. The nine
        // attempts before 151 s failed, which is the count the last line gives.
        Assert.Equal(TimeSpan.FromSeconds(151), clock.Now);
        Assert.Equal(3, _log.Lines.Count);
        Assert.Contains("after 9 failed attempts", _log.Lines[2]);
        Assert.False(store.IsDirty);
        Assert.Equal(1, new SettingsStore(path, _log).GetInt("a"));
    }

    [Fact]
    public void Flush_saves_at_once_whatever_the_delay_and_says_whether_it_could()
    {
        var clock = new ManualClock();
        string path = BlockedPath(out string blocker);
        var store = new SettingsStore(path, _log, clock);
        store.SetInt("a", 1);
        store.Save();
        Assert.False(store.Flush());

        File.Delete(blocker);
        // Half a second is shorter than the first delay of 1 s, so Save still holds back although
        // the obstacle is gone. Flush ignores the delay and writes.
        clock.Advance(TimeSpan.FromMilliseconds(500));
        store.Save();
        Assert.False(File.Exists(path));
        Assert.True(store.Flush());
        Assert.Equal(1, new SettingsStore(path, _log).GetInt("a"));
        // A store made by InMemory has no file to fail on, so Flush succeeds; a store that lost
        // the use of its file returns false instead.
        Assert.True(SettingsStore.InMemory(_log).Flush());
    }
}
