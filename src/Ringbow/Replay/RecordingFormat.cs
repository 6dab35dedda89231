using System.Globalization;
using System.Numerics;
using System.Text;
using Ringbow.Platform;
using Ringbow.Platform.Input;

namespace Ringbow.Replay;

/// <summary>How a run starts: what a replay needs before its first step.</summary>
/// <remarks><see cref="Server"/> is the address two-player play was told to connect to at once, if any.</remarks>
public sealed record RecordingHeader(string Version, ulong Seed, string Scene, int Width, int Height, string Settings, string? Server = null);

/// <summary>What carries over from one recorded step to the next: the screen size and the hover.</summary>
public struct StepCarry
{
    public (int Width, int Height) Size { get; set; }
    public Vector2 Hover { get; set; }

    public StepCarry(RecordingHeader header)
    {
        Size = (header.Width, header.Height);
        Hover = Vector2.Zero;
    }
}

/// <summary>
/// The text form of a recording. A header of <c>KEY VALUE</c> lines (format, game version, seed, start
/// scene, screen size, the settings as one line of JSON), <c>steps</c>, then one line per step that had
/// input: the step number and its items, and last <c>end N</c>, the number of steps the run took.
/// Items: <c>s W H</c> screen size and <c>h X Y</c> hover (both only when they change), <c>t ID PHASE X Y</c>
/// a pointer (phase <c>b</c>egan, <c>m</c>oved, <c>s</c>tationary, <c>e</c>nded), <c>m X Y</c> / <c>f X Y</c>
/// the move and fire sticks' pushes, <c>y TEXT</c> typing and <c>bs</c> Backspace, <c>n ASK</c> a focus
/// move or press, <c>fo NAME</c> the focus put on a widget, <c>k NAME</c> a button clicked, <c>load NAME</c> a scene, <c>menu-options</c>,
/// <c>w NAME TEXT</c> an input field's text typed whole, <c>fault</c>. A line <c>online N</c> says the
/// world went on the network during step N (what it brought is not recorded, so a replay stops before
/// it). Names and text are percent-escaped; numbers are invariant, floats in their shortest exact form.
/// </summary>
public static class RecordingFormat
{
    public const string Magic = "ringbow-recording";
    public const int FormatVersion = 1;
    public const string StepsLine = "steps";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static readonly string[] AskNames = ["up", "down", "left", "right", "next", "previous", "submit"];

    public static string Header(RecordingHeader h, long? firstKept = null)
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(FormatVersion.ToString(Inv)).Append('\n');
        sb.Append("version ").Append(Escape(h.Version)).Append('\n');
        sb.Append("seed ").Append(h.Seed.ToString(Inv)).Append('\n');
        sb.Append("scene ").Append(Escape(h.Scene)).Append('\n');
        sb.Append("screen ").Append(h.Width.ToString(Inv)).Append(' ').Append(h.Height.ToString(Inv)).Append('\n');
        sb.Append("settings ").Append(h.Settings).Append('\n');
        if (h.Server is not null) sb.Append("server ").Append(Escape(h.Server)).Append('\n');
        if (firstKept is { } from) sb.Append("from ").Append(from.ToString(Inv)).Append('\n');
        sb.Append(StepsLine).Append('\n');
        return sb.ToString();
    }

    public static string End(long steps) => "end " + steps.ToString(Inv);

    public const string OnlineWord = "online";

    public static string Online(long step) => OnlineWord + " " + step.ToString(Inv);

    /// <summary>
    /// Writes a step's line into <paramref name="line"/> (cleared first) and moves the carry on; false, with
    /// nothing written, when the step had no input.
    /// </summary>
    public static bool Step(StringBuilder line, long step, StepInput input, ref StepCarry carry)
    {
        line.Clear();
        line.Append(step.ToString(Inv));
        int start = line.Length;
        if (input.PixelSize is { } size && size != carry.Size)
        {
            line.Append(" s ").Append(size.Width.ToString(Inv)).Append(' ').Append(size.Height.ToString(Inv));
            carry.Size = size;
        }
        if (input.Hover != carry.Hover)
        {
            Vector(line.Append(" h"), input.Hover);
            carry.Hover = input.Hover;
        }
        if (input.MenuOptions) line.Append(" menu-options");
        if (input.Fault) line.Append(" fault");
        foreach (string name in input.Clicks) line.Append(" k ").Append(Escape(name));
        // A field's text may be empty: it is written after an '='.
        foreach (var (name, text) in input.Fields) line.Append(" w ").Append(Escape(name)).Append(" =").Append(Escape(text));
        if (input.Scene is not null) line.Append(" load ").Append(Escape(input.Scene));
        if (input.Typed.Length > 0) line.Append(" y ").Append(Escape(input.Typed.ToString()));
        if (input.Backspace) line.Append(" bs");
        foreach (var ask in input.Focus) line.Append(" n ").Append(AskNames[(int)ask]);
        if (input.FocusOn is not null) line.Append(" fo ").Append(Escape(input.FocusOn));
        foreach (var t in input.Touches)
        {
            line.Append(" t ").Append(t.Id.ToString(Inv)).Append(' ').Append(PhaseLetter(t.Phase));
            Vector(line, t.Position);
        }
        if (input.Move != Vector2.Zero) Vector(line.Append(" m"), input.Move);
        if (input.Fire != Vector2.Zero) Vector(line.Append(" f"), input.Fire);
        return line.Length > start;
    }

    /// <summary>
    /// Reads a step's line into <paramref name="into"/> (cleared first) with the carry; the step's number.
    /// Throws <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static long ParseStep(string line, StepInput into, ref StepCarry carry)
    {
        into.Clear();
        var t = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (t.Length == 0) throw new FormatException("an empty step");
        if (!long.TryParse(t[0], NumberStyles.None, Inv, out long step)) throw new FormatException($"expected a step number, got {LogText.Quote(t[0])}");
        int i = 1;
        string Next(string what)
        {
            if (i >= t.Length) throw new FormatException($"{what} is missing");
            return t[i++];
        }
        while (i < t.Length)
        {
            string item = t[i++];
            switch (item)
            {
                case "s":
                    carry.Size = (Pixels(Next("a width")), Pixels(Next("a height")));
                    break;
                case "h": carry.Hover = new Vector2(Float(Next("x")), Float(Next("y"))); break;
                case "t":
                {
                    string idText = Next("a pointer id");
                    if (!int.TryParse(idText, NumberStyles.AllowLeadingSign, Inv, out int id)) throw new FormatException($"pointer id {LogText.Quote(idText)} is not a whole number");
                    var phase = Phase(Next("a pointer phase"));
                    var at = new Vector2(Float(Next("x")), Float(Next("y")));
                    into.Touches.Add(new Touch(id, at, phase));
                    break;
                }
                case "m": into.Move = new Vector2(Float(Next("x")), Float(Next("y"))); break;
                case "f": into.Fire = new Vector2(Float(Next("x")), Float(Next("y"))); break;
                case "y": into.Typed.Append(Unescape(Next("the typed text"))); break;
                case "bs": into.Backspace = true; break;
                case "n": into.Focus.Add(Ask(Next("a focus move"))); break;
                case "k": into.Clicks.Add(Name(Next("a button's name"))); break;
                case "fo": into.FocusOn = Name(Next("a widget's name")); break;
                case "w": into.Fields.Add((Name(Next("an input field's name")), FieldText(Next("the field's text")))); break;
                case "load": into.Scene = Name(Next("a scene name")); break;
                case "menu-options": into.MenuOptions = true; break;
                case "fault": into.Fault = true; break;
                default: throw new FormatException($"unknown item {LogText.Quote(item)}");
            }
        }
        into.PixelSize = carry.Size;
        into.Hover = carry.Hover;
        return step;
    }

    public static string Escape(string text) => Uri.EscapeDataString(text);

    private static string Unescape(string token)
    {
        try { return Uri.UnescapeDataString(token); }
        catch (UriFormatException) { throw new FormatException($"{LogText.Quote(token)} is not escaped text"); }
    }

    private static string FieldText(string token)
    {
        if (token[0] != '=') throw new FormatException($"a field's text {LogText.Quote(token)} does not start with '='");
        return Unescape(token[1..]);
    }

    private static string Name(string token)
    {
        string name = Unescape(token);
        if (name.Length == 0) throw new FormatException("an empty name");
        return name;
    }

    private static void Vector(StringBuilder line, Vector2 v)
        => line.Append(' ').Append(v.X.ToString(Inv)).Append(' ').Append(v.Y.ToString(Inv));

    private static char PhaseLetter(TouchPhase p) => p switch
    {
        TouchPhase.Began => 'b',
        TouchPhase.Moved => 'm',
        TouchPhase.Stationary => 's',
        _ => 'e',
    };

    private static TouchPhase Phase(string s) => s switch
    {
        "b" => TouchPhase.Began,
        "m" => TouchPhase.Moved,
        "s" => TouchPhase.Stationary,
        "e" => TouchPhase.Ended,
        _ => throw new FormatException($"pointer phase {LogText.Quote(s)} is not b, m, s or e"),
    };

    private static FocusAsk Ask(string s)
    {
        int k = Array.IndexOf(AskNames, s);
        if (k < 0) throw new FormatException($"focus move {LogText.Quote(s)} is not one of {string.Join(", ", AskNames)}");
        return (FocusAsk)k;
    }

    private static float Float(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, Inv, out float v) || !float.IsFinite(v))
            throw new FormatException($"{LogText.Quote(s)} is not a finite number");
        return v;
    }

    public static int Pixels(string s)
    {
        if (!int.TryParse(s, NumberStyles.None, Inv, out int v) || v < 1 || v > Options.MaxWindowSide)
            throw new FormatException($"{LogText.Quote(s)} is not a size in pixels from 1 to {Options.MaxWindowSide}");
        return v;
    }
}
