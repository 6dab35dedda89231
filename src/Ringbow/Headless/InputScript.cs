using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.UI;
using Ringbow.Replay;

namespace Ringbow.Headless;

/// <summary>
/// Scripted input, one command per line: <c>at SECONDS COMMAND ARGS</c>.
/// <list type="bullet">
/// <item><c>move X Y [for S]</c> / <c>fire X Y [for S]</c>: hold the move or fire stick pushed towards (X, Y), a fraction of its radius (length clamped to 1), until released or for S seconds.</item>
/// <item><c>release move|fire</c>: let the stick spring back.</item>
/// <item><c>tap X Y</c>: a one-frame touch at a screen point (logical units: 1440 high, origin bottom-left).</item>
/// <item><c>tap-object NAME</c>: a tap on the screen point of a named scene object.</item>
/// <item><c>press NAME</c>: click the HUD button of that object.</item>
/// <item><c>type NAME TEXT</c>: replaces the text of the input field of that object by TEXT, typed letter by letter (the rest of the line, spaces and all).</item>
/// <item><c>dump FILE</c>: writes the scene as JSON, as <c>--dump</c> does at the end, at this time.</item>
/// <item><c>key NAME [for S]</c>: press a key (raylib's name: Escape, Enter, Up, Tab, F1, A, ...), held for one frame or for S seconds; the window reads it with the real keyboard.</item>
/// <item><c>fault</c>: a start hook that throws runs in that frame (to try the error path and crash reports).</item>
/// </list>
/// Blank lines and lines starting with <c>#</c> are ignored. Times are rounded to the nearest frame;
/// a time or a duration that is negative or past the run's end is refused. Commands are kept in
/// frame order, so a frame costs only the commands due on it.
/// </summary>
public sealed class InputScript
{
    private enum Kind { Move, Fire, Release, Tap, TapObject, Press, Key, Type, Dump, Fault }

    private readonly record struct Command(long Frame, Kind Kind, string Stick, Vector2 Vector, long Until, string Name, int Line, string Text = "");

    // The text typed runs from the one blank after the field's name to the end of the line.
    private static readonly System.Text.RegularExpressions.Regex TypeLine =
        new(@"^at\s+\S+\s+type\s+(\S+)(?:\s(.*))?$", System.Text.RegularExpressions.RegexOptions.Singleline);

    private readonly List<Command> _commands = new();
    private readonly List<(long Frame, long Until, KeyboardKey Key)> _keys = new();
    private readonly Dictionary<string, (Vector2 Push, long Until)> _holds = new();
    private readonly InputState _pointers = new();
    private readonly StepInput _step = new();
    private Vector2 _tapAt;
    private int _next;
    private long _lastFrame = -1;

    public const float FrameRate = 60f;

    /// <summary>The latest frame a script (or a scripted time on the command line) can name.</summary>
    public const long MaxFrame = int.MaxValue;

    /// <summary>The longest time a script can name, in seconds (about 414 days).</summary>
    public const double MaxSeconds = MaxFrame / (double)FrameRate;

    public int Count => _commands.Count;

    /// <summary>How many of the script's <c>dump</c> commands could not write their file: the run then ends with exit code 1.</summary>
    public int DumpsFailed { get; private set; }

    /// <summary>Whether the script presses keys (only the window reads them).</summary>
    public bool HasKeys => _keys.Count > 0;

    /// <summary>The frame a scripted time falls on, at 60 frames per second, halves rounded up.</summary>
    public static long FrameAt(double seconds) => (long)Math.Round(seconds * FrameRate, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Reads and parses a script file; null with one line naming the fault (the file, or its line)
    /// when it cannot be read or is bad.
    /// </summary>
    public static InputScript? Load(string path, long? runFrames, out string? error)
    {
        error = null;
        try { return Parse(File.ReadAllText(path), path, runFrames); }
        catch (FormatException e) { error = $"bad script: {e.Message}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = $"cannot read script {path}: {e.Message}"; }
        return null;
    }

    /// <summary>
    /// Parses a script; throws <see cref="FormatException"/> naming the file and line of the first fault.
    /// <paramref name="runFrames"/>, when known, is how many frames the run steps: times from then on,
    /// and holds longer than the whole run, are faults.
    /// </summary>
    public static InputScript Parse(string text, string fileName, long? runFrames = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (runFrames is < 0) throw new ArgumentOutOfRangeException(nameof(runFrames), runFrames, "a run has 0 frames or more");
        var s = new InputScript();
        var limits = new Limits(runFrames);
        var rest = text.AsSpan();
        for (int n = 1; !rest.IsEmpty; n++)
        {
            int end = rest.IndexOf('\n');
            var line = (end < 0 ? rest : rest[..end]).Trim();
            rest = end < 0 ? default : rest[(end + 1)..];
            if (line.IsEmpty || line[0] == '#') continue;
            try { s._commands.Add(ParseLine(line.ToString(), n, limits)); }
            catch (FormatException e) { throw new FormatException($"{fileName}:{n}: {e.Message}"); }
        }
        // By frame, then by line, so commands on one frame keep their order in the file.
        s._commands.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        foreach (var c in s._commands)
            if (c.Kind == Kind.Key && TryKey(c.Name, out var key)) s._keys.Add((c.Frame, c.Until, key));
        return s;
    }

    /// <summary>The latest frame and longest hold a script may name.</summary>
    private readonly struct Limits(long? runFrames)
    {
        public readonly long? RunFrames = runFrames;

        public string RunEnd => RunFrames is { } f
            ? $"the run ends at {(f / FrameRate).ToString("0.###", CultureInfo.InvariantCulture)} s ({f} frames)"
            : $"scripts end at {MaxSeconds.ToString("0", CultureInfo.InvariantCulture)} s";
    }

    private static Command ParseLine(string line, int n, Limits limits)
    {
        var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (t.Length < 3 || t[0] != "at") throw new FormatException($"expected 'at SECONDS COMMAND ...', got {LogText.Quote(line)}");
        long frame = Time(t[1], limits);
        switch (t[2])
        {
            case "move" or "fire":
            {
                if (t.Length != 5 && t.Length != 7) throw new FormatException($"{LogText.Quote(t[2])} takes X Y [for SECONDS]");
                var v = new Vector2(Coordinate(t[3], "X"), Coordinate(t[4], "Y"));
                long until = long.MaxValue;
                if (t.Length == 7)
                {
                    if (t[5] != "for") throw new FormatException($"expected 'for', got {LogText.Quote(t[5])}");
                    until = frame + Math.Max(1, Duration(t[6], limits));
                }
                return new Command(frame, t[2] == "move" ? Kind.Move : Kind.Fire, t[2], v, until, "", n);
            }
            case "release":
                if (t.Length != 4 || (t[3] != "move" && t[3] != "fire")) throw new FormatException("'release' takes 'move' or 'fire'");
                return new Command(frame, Kind.Release, t[3], default, 0, "", n);
            case "tap":
                if (t.Length != 5) throw new FormatException("'tap' takes X Y");
                return new Command(frame, Kind.Tap, "", new Vector2(Coordinate(t[3], "X"), Coordinate(t[4], "Y")), 0, "", n);
            case "tap-object":
                if (t.Length != 4) throw new FormatException("'tap-object' takes an object name");
                return new Command(frame, Kind.TapObject, "", default, 0, t[3], n);
            case "press":
                if (t.Length != 4) throw new FormatException("'press' takes a button's object name");
                return new Command(frame, Kind.Press, "", default, 0, t[3], n);
            case "fault":
                if (t.Length != 3) throw new FormatException("'fault' takes nothing more");
                return new Command(frame, Kind.Fault, "", default, 0, "", n);
            case "type":
            {
                var m = TypeLine.Match(line);
                if (!m.Success) throw new FormatException("'type' takes an input field's object name and the text to type");
                return new Command(frame, Kind.Type, "", default, 0, m.Groups[1].Value, n, m.Groups[2].Value);
            }
            case "dump":
                if (t.Length != 4) throw new FormatException("'dump' takes a file name");
                return new Command(frame, Kind.Dump, "", default, 0, t[3], n);
            case "key":
            {
                if (t.Length != 4 && t.Length != 6) throw new FormatException("'key' takes a key name [for SECONDS]");
                if (!TryKey(t[3], out _)) throw new FormatException($"unknown key {LogText.Quote(t[3])} (raylib's names: Escape, Enter, Up, Tab, F1, A, ...)");
                long until = frame + 1;
                if (t.Length == 6)
                {
                    if (t[4] != "for") throw new FormatException($"expected 'for', got {LogText.Quote(t[4])}");
                    until = frame + Math.Max(1, Duration(t[5], limits));
                }
                return new Command(frame, Kind.Key, "", default, until, t[3], n);
            }
            default:
                throw new FormatException($"unknown command {LogText.Quote(t[2])}");
        }
    }

    private static bool TryKey(string name, out KeyboardKey key)
        => Enum.TryParse(name, ignoreCase: true, out key) && char.IsLetter(name[0]) && Enum.IsDefined(key) && key != KeyboardKey.Null;

    /// <summary>The keys the script presses at a frame (on the first frame of each key command) and holds then.</summary>
    public void Keys(long frame, ICollection<KeyboardKey> pressed, ICollection<KeyboardKey> held)
    {
        foreach (var (from, until, key) in _keys)
        {
            if (frame < from || frame >= until) continue;
            if (!held.Contains(key)) held.Add(key);
            if (frame == from) pressed.Add(key);
        }
    }

    private static float Coordinate(string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) throw new FormatException($"{what} {LogText.Quote(s)} is not a number");
        if (!float.IsFinite(v)) throw new FormatException($"{what} {LogText.Quote(s)} is not a finite number");
        return v;
    }

    private static double Seconds(string s, string what)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) throw new FormatException($"{what} {LogText.Quote(s)} is not a number");
        if (!double.IsFinite(v)) throw new FormatException($"{what} {LogText.Quote(s)} is not a finite number");
        if (v < 0) throw new FormatException($"{what} {LogText.Quote(s)} is negative");
        return v;
    }

    /// <summary>The frame of a command's time; refused from the run's last frame on.</summary>
    private static long Time(string s, Limits limits)
    {
        double seconds = Seconds(s, "time");
        long last = limits.RunFrames is { } f ? f - 1 : MaxFrame;
        if (seconds > MaxSeconds || FrameAt(seconds) > last) throw new FormatException($"time {LogText.Quote(s)} is past the end: {limits.RunEnd}");
        return FrameAt(seconds);
    }

    /// <summary>A hold's length in frames; refused when longer than the whole run.</summary>
    private static long Duration(string s, Limits limits)
    {
        double seconds = Seconds(s, "duration");
        long longest = limits.RunFrames ?? MaxFrame;
        if (seconds > MaxSeconds || FrameAt(seconds) > longest) throw new FormatException($"duration {LogText.Quote(s)} is longer than the run: {limits.RunEnd}");
        return FrameAt(seconds);
    }

    /// <summary>Feeds this frame's scripted input into the world, before it steps.</summary>
    public void Apply(World world, long frame) => Apply(world, frame, null);

    /// <summary>
    /// Feeds this frame's scripted input; <paramref name="alsoFeed"/> adds the host's own pointers
    /// to the same feed (the window's mouse and touches).
    /// </summary>
    public void Apply(World world, long frame, Action<InputState>? alsoFeed)
    {
        _step.Clear();
        Fill(world, frame, _pointers, _step, alsoFeed);
        _step.TakePointers(_pointers);
        _step.ApplyTo(world);
    }

    /// <summary>
    /// Puts this frame's scripted input into a step's input: the pointers into <paramref name="pointers"/>
    /// (a whole feed, with the host's own from <paramref name="alsoFeed"/>), pushes, clicks and faults into
    /// <paramref name="step"/>. Nothing reaches the world until the step's input is applied.
    /// </summary>
    public void Fill(World world, long frame, InputState pointers, StepInput step, Action<InputState>? alsoFeed = null)
    {
        pointers.BeginFeed();
        bool tapNow = false;
        // Usually the next frame: step on from the last one. Else (a repeat, a rewind) find it again.
        if (frame <= _lastFrame) _next = FirstAtOrAfter(frame);
        _lastFrame = frame;
        while (_next < _commands.Count && _commands[_next].Frame < frame) _next++;
        for (; _next < _commands.Count && _commands[_next].Frame == frame; _next++)
        {
            var c = _commands[_next];
            switch (c.Kind)
            {
                case Kind.Move or Kind.Fire: _holds[c.Stick] = (c.Vector, c.Until); break;
                case Kind.Release: _holds.Remove(c.Stick); break;
                case Kind.Tap: _tapAt = c.Vector; tapNow = true; break;
                case Kind.TapObject:
                    var target = world.Find(c.Name);
                    var cam = world.MainCamera();
                    if (target is not null && cam is not null)
                    {
                        var sp = cam.WorldToScreenPoint(target.Transform.Position);
                        _tapAt = new Vector2(sp.X, sp.Y);
                        tapNow = true;
                    }
                    else world.Log.Warning($"script: no object {LogText.Quote(c.Name)} to tap at frame {frame}");
                    break;
                case Kind.Press:
                    if (world.Find(c.Name)?.GetComponent<UiButton>() is not null) step.Clicks.Add(c.Name);
                    else world.Log.Warning($"script: no button {LogText.Quote(c.Name)} to press at frame {frame}");
                    break;
                case Kind.Type:
                    if (world.Find(c.Name)?.GetComponent<UiInputField>() is not null) step.Fields.Add((c.Name, c.Text));
                    else world.Log.Warning($"script: no input field {LogText.Quote(c.Name)} to type into at frame {frame}");
                    break;
                case Kind.Dump:
                    if (!OutputFile.TryWriteDump(world, c.Name, out string? why))
                    {
                        DumpsFailed++;
                        world.Log.Warning($"script: cannot write dump {c.Name} at frame {frame}: {why}");
                    }
                    break;
                case Kind.Fault: step.Fault = true; break;
            }
        }
        if (tapNow)
        {
            pointers.FeedDown(InputState.PrimaryId, _tapAt);
        }
        // A scripted tap takes the primary pointer first; the host's pointers fill in the rest.
        alsoFeed?.Invoke(pointers);
        pointers.EndFeed();

        foreach (var (stick, (push, until)) in _holds)
        {
            if (frame >= until) continue;
            if (stick == "move") step.Move += push;
            else step.Fire += push;
        }
    }

    private int FirstAtOrAfter(long frame)
    {
        int lo = 0, hi = _commands.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_commands[mid].Frame < frame) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
