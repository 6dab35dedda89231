using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.UI;

namespace Ringbow.Headless;

/// <summary>
/// Scripted input, one command per line: <c>at SECONDS COMMAND ARGS</c>.
/// <list type="bullet">
/// <item><c>move X Y [for S]</c> / <c>fire X Y [for S]</c>: hold the move or fire stick pushed towards (X, Y), a fraction of its radius (length clamped to 1), until released or for S seconds.</item>
/// <item><c>release move|fire</c>: let the stick spring back.</item>
/// <item><c>tap X Y</c>: a one-frame touch at a screen point (logical units: 1440 high, origin bottom-left).</item>
/// <item><c>tap-object NAME</c>: a tap on the screen point of a named scene object.</item>
/// <item><c>press NAME</c>: click the HUD button of that object.</item>
/// <item><c>key NAME [for S]</c>: press a key (raylib's name: Escape, Enter, Up, Tab, F1, A, ...), held for one frame or for S seconds; the window reads it with the real keyboard.</item>
/// </list>
/// Blank lines and lines starting with <c>#</c> are ignored. Times are rounded to the nearest frame.
/// </summary>
public sealed class InputScript
{
    private enum Kind { Move, Fire, Release, Tap, TapObject, Press, Key }

    private readonly record struct Command(int Frame, Kind Kind, string Stick, Vector2 Vector, int Until, string Name, int Line);

    private readonly List<Command> _commands = new();
    private readonly Dictionary<string, (Vector2 Push, int Until)> _holds = new();
    private Vector2 _tapAt;

    public const float FrameRate = 60f;

    public int Count => _commands.Count;

    /// <summary>Whether the script presses keys (only the window reads them).</summary>
    public bool HasKeys => _commands.Exists(static c => c.Kind == Kind.Key);

    /// <summary>Parses a script; throws <see cref="FormatException"/> naming the file and line of the first fault.</summary>
    public static InputScript Parse(string text, string fileName)
    {
        var s = new InputScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { s._commands.Add(ParseLine(line, n + 1)); }
            catch (FormatException e) { throw new FormatException($"{fileName}:{n + 1}: {e.Message}"); }
        }
        s._commands.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return s;
    }

    private static Command ParseLine(string line, int n)
    {
        var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (t.Length < 3 || t[0] != "at") throw new FormatException($"expected 'at SECONDS COMMAND ...', got '{line}'");
        int frame = Frames(Num(t[1], "time"));
        switch (t[2])
        {
            case "move" or "fire":
            {
                if (t.Length != 5 && t.Length != 7) throw new FormatException($"'{t[2]}' takes X Y [for SECONDS]");
                var v = new Vector2(Num(t[3], "X"), Num(t[4], "Y"));
                int until = int.MaxValue;
                if (t.Length == 7)
                {
                    if (t[5] != "for") throw new FormatException($"expected 'for', got '{t[5]}'");
                    until = frame + Math.Max(1, Frames(Num(t[6], "duration")));
                }
                return new Command(frame, t[2] == "move" ? Kind.Move : Kind.Fire, t[2], v, until, "", n);
            }
            case "release":
                if (t.Length != 4 || (t[3] != "move" && t[3] != "fire")) throw new FormatException("'release' takes 'move' or 'fire'");
                return new Command(frame, Kind.Release, t[3], default, 0, "", n);
            case "tap":
                if (t.Length != 5) throw new FormatException("'tap' takes X Y");
                return new Command(frame, Kind.Tap, "", new Vector2(Num(t[3], "X"), Num(t[4], "Y")), 0, "", n);
            case "tap-object":
                if (t.Length != 4) throw new FormatException("'tap-object' takes an object name");
                return new Command(frame, Kind.TapObject, "", default, 0, t[3], n);
            case "press":
                if (t.Length != 4) throw new FormatException("'press' takes a button's object name");
                return new Command(frame, Kind.Press, "", default, 0, t[3], n);
            case "key":
            {
                if (t.Length != 4 && t.Length != 6) throw new FormatException("'key' takes a key name [for SECONDS]");
                if (!TryKey(t[3], out _)) throw new FormatException($"unknown key '{t[3]}' (raylib's names: Escape, Enter, Up, Tab, F1, A, ...)");
                int until = frame + 1;
                if (t.Length == 6)
                {
                    if (t[4] != "for") throw new FormatException($"expected 'for', got '{t[4]}'");
                    until = frame + Math.Max(1, Frames(Num(t[5], "duration")));
                }
                return new Command(frame, Kind.Key, "", default, until, t[3], n);
            }
            default:
                throw new FormatException($"unknown command '{t[2]}'");
        }
    }

    private static bool TryKey(string name, out KeyboardKey key)
        => Enum.TryParse(name, ignoreCase: true, out key) && char.IsLetter(name[0]) && Enum.IsDefined(key) && key != KeyboardKey.Null;

    /// <summary>The keys the script presses at a frame (on the first frame of each key command) and holds then.</summary>
    public void Keys(long frame, ISet<KeyboardKey> pressed, ISet<KeyboardKey> held)
    {
        foreach (var c in _commands)
        {
            if (c.Kind != Kind.Key || frame < c.Frame || frame >= c.Until) continue;
            TryKey(c.Name, out var key);
            held.Add(key);
            if (frame == c.Frame) pressed.Add(key);
        }
    }

    private static float Num(string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"{what} '{s}' is not a number");
        if (what == "time" && v < 0) throw new FormatException($"time '{s}' is negative");
        return v;
    }

    private static int Frames(float seconds) => (int)MathF.Round(seconds * FrameRate);

    /// <summary>Feeds this frame's scripted input into the world, before it steps.</summary>
    public void Apply(World world, long frame) => Apply(world, frame, null);

    /// <summary>
    /// Feeds this frame's scripted input; <paramref name="alsoFeed"/> adds the host's own pointers
    /// to the same feed (the window's mouse and touches).
    /// </summary>
    public void Apply(World world, long frame, Action<InputState>? alsoFeed)
    {
        var input = world.Input;
        input.BeginFeed();
        bool tapNow = false;
        foreach (var c in _commands)
        {
            if (c.Frame != frame) continue;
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
                    else world.Log.Warning($"script: no object '{c.Name}' to tap at frame {frame}");
                    break;
                case Kind.Press:
                    var button = world.Find(c.Name)?.GetComponent<UiButton>();
                    if (button is not null) button.Click();
                    else world.Log.Warning($"script: no button '{c.Name}' to press at frame {frame}");
                    break;
            }
        }
        if (tapNow)
        {
            input.FeedDown(InputState.PrimaryId, _tapAt);
        }
        // A scripted tap takes the primary pointer first; the host's pointers fill in the rest.
        alsoFeed?.Invoke(input);
        input.EndFeed();

        foreach (var (stick, (push, until)) in _holds)
        {
            if (frame >= until) continue;
            string name = stick == "move" ? "joyMove" : "joyTiro";
            world.Find(name)?.GetComponent<OnScreenStick>()?.Push(push);
        }
    }
}
