using System.Globalization;
using Ringbow.Platform;

namespace Ringbow;

/// <summary>
/// The game's log: every line, with the date and time, into a log file of this run (when there is one);
/// warnings and errors also to the terminal, one line each with the time; debug lines to the terminal
/// only when verbose. A line never spans lines: line breaks inside a text become " | ".
/// </summary>
public sealed class GameLog : ILog, IDisposable
{
    /// <summary>How many runs' log files are kept, this one included.</summary>
    public const int KeptRuns = 5;
    public const string FilePrefix = "ringbow-";
    public const string FileExtension = ".log";

    private readonly TextWriter _terminal;
    private readonly bool _verbose;
    private readonly Func<DateTime> _now;
    private readonly Lock _gate = new();
    private StreamWriter? _file;

    public GameLog(TextWriter terminal, bool verbose, Func<DateTime>? now = null)
    {
        _terminal = terminal;
        _verbose = verbose;
        _now = now ?? (() => DateTime.Now);
    }

    /// <summary>The log file of this run, or null when there is none.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// <c>$XDG_STATE_HOME/ringbow</c> (an absolute path only, as the XDG rules ask), else
    /// <c>$HOME/.local/state/ringbow</c>.
    /// </summary>
    public static string DefaultFolder(Func<string, string?> getEnv) => UserFolders.State(getEnv);

    /// <summary>
    /// Starts this run's log file in <paramref name="folder"/> and removes the oldest files beyond
    /// <see cref="KeptRuns"/>. When the file cannot be made, one warning says so and the log goes on without it.
    /// </summary>
    public void OpenFile(string folder, Func<string, Stream>? create = null)
    {
        var now = _now();
        string name = FilePrefix + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
                      + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + FileExtension;
        string path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = create?.Invoke(path) ?? new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            lock (_gate) _file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            this.Warning($"log: cannot write a log file in {folder} ({e.Message}); logging to the terminal only");
            return;
        }
        Prune(folder, path);
    }

    // Oldest first by the time in the name (then the process id), so a clock that jumps never removes the newest.
    private void Prune(string folder, string keep)
    {
        try
        {
            var files = Directory.GetFiles(folder, FilePrefix + "*" + FileExtension)
                .Where(f => f != keep)
                .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
                .Skip(KeptRuns - 1);
            foreach (string old in files) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            this.Warning($"log: cannot remove old log files in {folder} ({e.Message})");
        }
    }

    public void Write(LogLevel level, string text)
    {
        var now = _now();
        string body = OneLine(text);
        string word = level.Word();
        lock (_gate)
        {
            if (_file is not null)
            {
                try { _file.WriteLine($"{now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {word}: {body}"); }
                catch (IOException e) { FileLost(e, now); }
            }
            if (level != LogLevel.Debug || _verbose)
                _terminal.WriteLine($"{now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {word}: {body}");
        }
    }

    // The file stopped taking lines (a full disk): the terminal hears of it once, and the log goes on there.
    private void FileLost(IOException e, DateTime now)
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (IOException) { }
        _terminal.WriteLine($"{now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {LogLevel.Warning.Word()}: log: writing {FilePath} failed ({OneLine(e.Message)}); logging to the terminal only");
    }

    /// <summary>The text on one line.</summary>
    public static string OneLine(string text)
        => text.Contains('\n') || text.Contains('\r') ? text.ReplaceLineEndings(" | ").TrimEnd(' ', '|') : text;

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }
}
