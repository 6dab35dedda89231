using System.Text;
using Ringbow.Platform;

namespace Ringbow.Replay;

/// <summary>A recording as a crash report takes it: the text, or where the whole of it lies on disk when it is too large to copy.</summary>
public sealed record RecordingCopy(string? Text, string? Path, bool FromStart, string Note);

/// <summary>
/// The window's recording of its run, one line per step that had input. The last <see cref="RingSteps"/>
/// lines (at most <see cref="RingChars"/> characters) stay in memory; with <c>--record</c> every line also
/// goes to that file as the run goes. Without one, when the ring would first drop the run's start, the whole
/// recording moves to a file of its own (<paramref name="spillPath"/>) and goes on there, so a crash report
/// can always start from the beginning; only when no file can be written does the ring drop its start.
/// </summary>
public sealed class Recorder : IDisposable
{
    /// <summary>Five minutes of steps.</summary>
    public const int RingSteps = 5 * 60 * 60;
    public const int RingChars = 4 << 20;

    /// <summary>Lines between flushes of the file: about a second of steps with input.</summary>
    private const int FlushEvery = 60;

    private readonly RecordingHeader _start;
    private readonly string _header;
    private readonly ILog _log;
    private readonly Func<string?>? _spillPath;
    private readonly Queue<(long Step, string Line)> _ring = new();
    private readonly StringBuilder _line = new();
    private readonly int _ringSteps, _ringChars;
    private long _chars;
    private bool _dropped;
    private bool _online;
    private StepCarry _carry;
    private FileStream? _file;
    // Whole lines waiting for the file: they go to it in one write each flush, so the file never ends inside a line.
    private readonly StringBuilder _pending = new();
    private static readonly UTF8Encoding Utf8 = new(false);
    private int _unflushed;

    public Recorder(RecordingHeader header, ILog log, string? recordPath = null, Func<string?>? spillPath = null,
        int ringSteps = RingSteps, int ringChars = RingChars)
    {
        _start = header;
        _header = RecordingFormat.Header(header);
        _log = log;
        _spillPath = spillPath;
        _ringSteps = ringSteps;
        _ringChars = ringChars;
        _carry = new StepCarry(header);
        if (recordPath is not null) Open(recordPath, "recording");
    }

    /// <summary>The file the whole recording goes to, if there is one.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Whether the ring in memory still holds the run's first step.</summary>
    public bool RingFromStart => !_dropped;

    /// <summary>Writes down step <paramref name="step"/>'s input, just before it is applied (nothing when it had none).</summary>
    public void Record(long step, StepInput input)
    {
        if (!RecordingFormat.Step(_line, step, input, ref _carry)) return;
        Keep(step, _line.ToString());
    }

    /// <summary>After step <paramref name="step"/>: the first time the world is then on the network, that is written down.</summary>
    public void Stepped(long step, bool networked)
    {
        if (!networked || _online) return;
        _online = true;
        Keep(step, RecordingFormat.Online(step));
    }

    private void Keep(long step, string line)
    {
        if (_ring.Count >= _ringSteps || _chars + line.Length > _ringChars) MakeRoom(line.Length);
        _ring.Enqueue((step, line));
        _chars += line.Length;
        if (_file is null) return;
        Write(line);
        if (++_unflushed >= FlushEvery) Flush();
    }

    // The ring is full: the first time, the whole recording moves to a file unless one is kept already.
    private void MakeRoom(int incoming)
    {
        if (!_dropped && _file is null && _spillPath?.Invoke() is { } spill && Open(spill, "the recording of this run"))
            foreach (var (_, kept) in _ring) Write(kept);
        while (_ring.Count > 0 && (_ring.Count >= _ringSteps || _chars + incoming > _ringChars))
        {
            _chars -= _ring.Dequeue().Line.Length;
            _dropped = true;
        }
    }

    private bool Open(string path, string what)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            _pending.Clear().Append(_header);
            FilePath = path;
            Flush();
            if (_file is null) return false;
            _log.Line($"record: {what} goes to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"record: cannot write {path} ({e.Message}); the recording stays in memory only");
            _file = null;
            return false;
        }
    }

    private void Write(string line)
    {
        _pending.Append(line).Append('\n');
    }

    private void Flush()
    {
        _unflushed = 0;
        if (_file is null || _pending.Length == 0) return;
        try
        {
            _file.Write(Utf8.GetBytes(_pending.ToString()));
            _file.Flush();
        }
        catch (IOException e) { Lost(e); }
        _pending.Clear();
    }

    private void Lost(IOException e)
    {
        _log.Warning($"record: writing {FilePath} failed ({e.Message}); it stops there");
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        FilePath = null;
    }

    /// <summary>The recording of the first <paramref name="steps"/> steps, for a crash report.</summary>
    public RecordingCopy Copy(long steps, long maxChars)
    {
        string end = RecordingFormat.End(steps) + "\n";
        if (!_dropped)
        {
            var sb = new StringBuilder(_header, _header.Length + (int)Math.Min(_chars + _ring.Count + end.Length, int.MaxValue / 2));
            foreach (var (_, line) in _ring) sb.Append(line).Append('\n');
            return new RecordingCopy(sb.Append(end).ToString(), null, true, "the whole run from its start");
        }
        if (_file is not null && FilePath is not null)
        {
            Flush();
            string path = FilePath;
            string toReplay = $"add the line '{end.TrimEnd()}' to replay it to this step";
            try
            {
                long length = new FileInfo(path).Length;
                if (length > maxChars)
                    return new RecordingCopy(null, path, true, $"the whole run is recorded in {path} ({length >> 20} MiB, too large to copy here; {toReplay})");
                using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                return new RecordingCopy(reader.ReadToEnd() + end, null, true, $"the whole run from its start (copied from {path})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new RecordingCopy(null, path, true, $"the whole run is recorded in {path}, which could not be read back ({e.Message}; {toReplay})");
            }
        }
        long from = _ring.Count > 0 ? _ring.Peek().Step : steps;
        var part = new StringBuilder(RecordingFormat.Header(_start, from));
        foreach (var (_, line) in _ring) part.Append(line).Append('\n');
        return new RecordingCopy(part.Append(end).ToString(), null, false,
            $"only the steps from {from} on: the start was dropped from memory and no file could be written, so it cannot be replayed");
    }

    /// <summary>Ends the file with the number of steps the run took.</summary>
    public void Finish(long steps)
    {
        if (_file is null) return;
        Write(RecordingFormat.End(steps));
        Flush();
        Dispose();
    }

    public void Dispose()
    {
        Flush();
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }
}
