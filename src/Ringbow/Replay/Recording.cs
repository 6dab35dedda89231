using System.Globalization;
using Ringbow.Platform;

namespace Ringbow.Replay;

/// <summary>
/// A recording read back: its header and its step lines, every line checked when it is loaded, so a
/// broken file is refused before a replay starts. <see cref="Fill"/> then hands out the steps in order.
/// </summary>
public sealed class Recording
{
    private readonly List<(long Step, string Text)> _lines;
    private int _next;
    private StepCarry _carry;

    private Recording(RecordingHeader header, List<(long, string)> lines, long steps, bool ended, long? onlineAt, string? torn)
    {
        TornLine = torn;
        Header = header;
        _lines = lines;
        Steps = steps;
        Ended = ended;
        OnlineAt = onlineAt;
        _carry = new StepCarry(header);
    }

    public RecordingHeader Header { get; }

    /// <summary>A last line cut short (a run killed while writing it; every line the recorder writes ends with a line break): left out.</summary>
    public string? TornLine { get; }

    /// <summary>The longest a run goes on after its last input: a day of steps. An end line further on is refused.</summary>
    public const long MaxStepsAfterInput = 24L * 60 * 60 * 60;

    /// <summary>How many steps the run took (to its last input when it has no end line).</summary>
    public long Steps { get; }

    /// <summary>Whether it ends with <c>end N</c> (a run that was killed leaves none).</summary>
    public bool Ended { get; }

    /// <summary>The step during which the run went on the network, if it did: what the network brought is not in the recording.</summary>
    public long? OnlineAt { get; }

    /// <summary>Reads a recording file; null with one line naming the fault (the file, or its line).</summary>
    public static Recording? Load(string path, out string? error)
    {
        error = null;
        try { return Parse(File.ReadAllText(path), path); }
        catch (FormatException e) { error = $"bad recording: {e.Message}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = $"cannot read recording {path}: {e.Message}"; }
        return null;
    }

    /// <summary>Parses a recording; throws <see cref="FormatException"/> naming the file and line of the first fault.</summary>
    public static Recording Parse(string text, string fileName)
    {
        var lines = text.Split('\n');
        string? torn = null;
        if (text.Length > 0 && text[^1] != '\n')
        {
            torn = lines[^1];
            lines = lines[..^1];
        }
        int n = 0;
        string? NextLine()
        {
            while (n < lines.Length)
            {
                string line = lines[n++].TrimEnd('\r');
                if (line.Length > 0 && line[0] != '#') return line;
            }
            return null;
        }
        FormatException Bad(string message) => new($"{fileName}:{n}: {message}");

        string? first = NextLine();
        string expected = RecordingFormat.Magic + " " + RecordingFormat.FormatVersion.ToString(CultureInfo.InvariantCulture);
        if (first is null) throw new FormatException($"{fileName}: empty, not a recording");
        if (first != expected)
            throw first.StartsWith(RecordingFormat.Magic + " ", StringComparison.Ordinal)
                ? Bad($"a recording of format {LogText.Quote(first[(RecordingFormat.Magic.Length + 1)..])}; this game reads format {RecordingFormat.FormatVersion}")
                : Bad($"not a recording: expected {LogText.Quote(expected)}, got {LogText.Quote(first)}");

        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] known = ["version", "seed", "scene", "screen", "settings", "server", "from"];
        while (true)
        {
            string? line = NextLine() ?? throw new FormatException($"{fileName}: the header has no '{RecordingFormat.StepsLine}' line");
            if (line == RecordingFormat.StepsLine) break;
            int space = line.IndexOf(' ');
            string key = space < 0 ? line : line[..space];
            if (!known.Contains(key)) throw Bad($"unknown header line {LogText.Quote(line)}");
            if (space < 0) throw Bad($"'{key}' needs a value");
            if (!fields.TryAdd(key, line[(space + 1)..])) throw Bad($"'{key}' is given twice");
        }
        var header = ReadHeader(fields, Bad);

        var steps = new List<(long, string)>();
        var scratch = new StepInput();
        var carry = new StepCarry(header);
        long last = -1;
        long? end = null, online = null;
        for (string? line = NextLine(); line is not null; line = NextLine())
        {
            if (end is not null) throw Bad($"a line after the end: {LogText.Quote(line)}");
            if (line.StartsWith("end", StringComparison.Ordinal))
            {
                if (!line.StartsWith("end ", StringComparison.Ordinal) || !long.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out long e))
                    throw Bad($"expected 'end STEPS', got {LogText.Quote(line)}");
                if (e <= last) throw Bad($"the run ends at {e} steps, but step {last} has input");
                if (e - last > MaxStepsAfterInput)
                    throw Bad($"the run ends at {e} steps, more than a day of steps after its last input (step {last})");
                end = e;
                continue;
            }
            if (line.StartsWith(RecordingFormat.OnlineWord, StringComparison.Ordinal))
            {
                if (!line.StartsWith(RecordingFormat.OnlineWord + " ", StringComparison.Ordinal)
                    || !long.TryParse(line.AsSpan(RecordingFormat.OnlineWord.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out long on))
                    throw Bad($"expected 'online STEP', got {LogText.Quote(line)}");
                if (on < last) throw Bad($"the world went online in step {on}, but step {last} came before");
                online ??= on;
                last = Math.Max(last, on);
                continue;
            }
            long step;
            try { step = RecordingFormat.ParseStep(line, scratch, ref carry); }
            catch (FormatException e) { throw Bad($"{e.Message}: {LogText.Quote(line)}"); }
            if (step <= last) throw Bad($"step {step} comes after step {last}");
            last = step;
            steps.Add((step, line));
        }
        return new Recording(header, steps, end ?? last + 1, end is not null, online, torn);
    }

    private static RecordingHeader ReadHeader(Dictionary<string, string> f, Func<string, FormatException> bad)
    {
        foreach (string key in (string[])["version", "seed", "scene", "screen", "settings"])
            if (!f.ContainsKey(key)) throw bad($"the header has no '{key}' line");
        if (f.TryGetValue("from", out string? from) && from != "0")
            throw bad($"the recording starts at step {from}: the steps before it were dropped, so it cannot be replayed");
        if (!ulong.TryParse(f["seed"], NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
            throw bad($"seed {LogText.Quote(f["seed"])} is not a whole number");
        var size = f["screen"].Split(' ');
        if (size.Length != 2) throw bad($"screen {LogText.Quote(f["screen"])} is not a width and a height");
        int w, h;
        try { (w, h) = (RecordingFormat.Pixels(size[0]), RecordingFormat.Pixels(size[1])); }
        catch (FormatException e) { throw bad("screen: " + e.Message); }
        string? server = f.TryGetValue("server", out string? s) ? Uri.UnescapeDataString(s) : null;
        return new RecordingHeader(Uri.UnescapeDataString(f["version"]), seed, Uri.UnescapeDataString(f["scene"]), w, h, f["settings"], server);
    }

    /// <summary>Fills the input of step <paramref name="step"/>, the steps asked for in order from 0 (one without a line has none).</summary>
    public void Fill(long step, StepInput into)
    {
        if (_next < _lines.Count && _lines[_next].Step == step)
        {
            RecordingFormat.ParseStep(_lines[_next++].Text, into, ref _carry);
            return;
        }
        into.Clear();
        into.PixelSize = _carry.Size;
        into.Hover = _carry.Hover;
    }
}
