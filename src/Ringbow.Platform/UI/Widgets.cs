using System.Text;
using System.Runtime.CompilerServices;
using Ringbow.Platform.Maths;

namespace Ringbow.Platform.UI;

public enum TextAlign { Left, Center, Right }

public enum TextVAlign { Top, Middle, Bottom }

/// <summary>A line (or lines) of text on the HUD.</summary>
public sealed class UiText : Component
{
    /// <summary>The widget's characters; a text formatter can write into it (<see cref="TextBuffer.Set(ref TextBuffer.Writer)"/>).</summary>
    public TextBuffer Buffer { get; } = new();

    /// <summary>The text; read as a string it is made once per change.</summary>
    public string Text { get => Buffer.ToString(); set => Buffer.Set(value); }

    /// <summary>The text's characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => Buffer.Chars;

    /// <summary>Sets the text from an interpolated string, written into the widget's own buffer: a clock or a health text allocates nothing.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "the handler writes into this instance")]
    public void SetText([InterpolatedStringHandlerArgument("")] ref TextBuffer.Writer text) => text.Commit();

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Shadow { get; set; } = true;

    /// <summary>Whether a line too wide for the widget breaks at spaces before the text is drawn smaller.</summary>
    public bool Wrap { get; set; }
}

/// <summary>A picture on the HUD, stretched over its rectangle.</summary>
public sealed class UiImage : Component
{
    public string Sprite { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
}

/// <summary>A button: a press and release inside it (or <see cref="Click"/>) runs its handlers in order.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _handlers = new();
    public bool Interactable { get; set; } = true;

    /// <summary>Whether keys and pads can move the focus onto it (a click still presses it).</summary>
    public bool Focusable { get; set; } = true;
    public bool Pressed { get; internal set; }

    public void OnClick(Action handler) => _handlers.Add(handler);

    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var h in _handlers.ToArray()) World.Guard(this, "click", _ => h());
    }

    protected internal override void OnWake() => World.Ui.Register(this);
    protected internal override void OnDestroyed() => World.Ui.Unregister(this);
}

/// <summary>A one-line text input; the host feeds typed characters to the focused field.</summary>
public sealed class UiInputField : Component
{
    private readonly List<Action> _submitted = new();
    private string _text = "";
    public string Text { get => _text; set => _text = Clip(value ?? ""); }
    public string Placeholder { get; set; } = "";

    /// <summary>The most characters (UTF-16 units) the field holds.</summary>
    public int MaxLength { get; set; } = 24;

    /// <summary>The most bytes its text takes in UTF-8, when that is the limit that matters (a name sent to a server); 0 for none.</summary>
    public int MaxBytes { get; set; }

    public bool Focused { get; set; }

    /// <summary>Characters accepted, one code point at a time; others are dropped.</summary>
    public Func<Rune, bool> Accepts { get; set; } = static r => !Rune.IsControl(r);

    /// <summary>What Enter in the field does (create, join, connect): handlers run as a button's clicks do.</summary>
    public void OnSubmit(Action handler) => _submitted.Add(handler);

    /// <summary>Whether Enter in the field does something of its own; else it moves the focus on.</summary>
    public bool Submits => _submitted.Count > 0;

    /// <summary>Enter in the field.</summary>
    public void Submit()
    {
        if (!IsActiveAndEnabled) return;
        foreach (var h in _submitted.ToArray()) World.Guard(this, "submit", _ => h());
    }

    /// <summary>Types one UTF-16 unit; half of a pair is dropped (type the code point whole).</summary>
    public void Type(char c)
    {
        if (!char.IsSurrogate(c)) Type(new Rune(c));
    }

    /// <summary>Types a code point, unless the field refuses it or it would not fit.</summary>
    public void Type(Rune r)
    {
        if (Accepts(r) && Fits(_text, r)) _text += r.ToString();
    }

    /// <summary>Types every code point of a text in turn.</summary>
    public void Type(string text)
    {
        foreach (var r in (text ?? "").EnumerateRunes()) Type(r);
    }

    /// <summary>Deletes the last code point (both halves of a pair).</summary>
    public void Backspace()
    {
        if (_text.Length == 0) return;
        int cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        _text = _text[..^cut];
    }

    private bool Fits(string text, Rune r)
        => text.Length + r.Utf16SequenceLength <= MaxLength
           && (MaxBytes <= 0 || Encoding.UTF8.GetByteCount(text) + r.Utf8SequenceLength <= MaxBytes);

    private string Clip(string s)
    {
        var kept = new StringBuilder(s.Length);
        foreach (var r in s.EnumerateRunes())
        {
            if (!Accepts(r)) continue;
            if (!Fits(kept.ToString(), r)) break;
            kept.Append(r.ToString());
        }
        return kept.ToString();
    }

    protected internal override void OnWake() => World.Ui.Register(this);
    protected internal override void OnDestroyed() => World.Ui.Unregister(this);
}

/// <summary>Stacks the active children top to bottom inside its rectangle with a spacing.</summary>
public sealed class UiVerticalLayout : Component
{
    public float Spacing { get; set; } = 10f;

    public void Arrange()
    {
        var own = Object.GetComponent<UiRect>();
        if (own is null) return;
        var size = own.Size;
        float top = size.Y * (1 - own.Pivot.Y);
        float anchorY = size.Y * (0.5f - own.Pivot.Y);
        foreach (var child in Transform.Children)
        {
            if (!child.Object.ActiveSelf) continue;
            var r = child.Object.GetComponent<UiRect>();
            if (r is null) continue;
            float h = r.Size.Y;
            float y = top - h * (1 - r.Pivot.Y) - anchorY;
            var want = new System.Numerics.Vector2(r.AnchoredPosition.X, y);
            if (r.AnchoredPosition != want) r.AnchoredPosition = want;
            top -= h + Spacing;
        }
    }
}
