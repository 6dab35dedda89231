using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ringbow.Platform.UI;

/// <summary>
/// The characters of a text widget, kept in a buffer of its own that is reused from one change to
/// the next. A text written with <see cref="Writer"/> allocates nothing once the buffer is large
/// enough; the text as a string is made only when someone asks for it after a change.
/// </summary>
public sealed class TextBuffer
{
    private char[] _chars = new char[16];
    private char[] _next = new char[16];
    private int _length;
    private string? _text = "";

    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    public override string ToString() => _text ??= new string(_chars, 0, _length);

    public void Set(string? text)
    {
        text ??= "";
        if (ReferenceEquals(text, _text)) return;
        Set(text.AsSpan());
        _text = text;
    }

    public void Set(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
    }

    // The writer fills the spare buffer; the text changes only if what it wrote differs.
    private void Commit(int length)
    {
        if (_next.AsSpan(0, length).SequenceEqual(Chars)) return;
        (_chars, _next) = (_next, _chars);
        _length = length;
        _text = null;
    }

    private void Grow(int needed)
    {
        var bigger = new char[Math.Max(needed, _next.Length * 2)];
        _next.AsSpan().CopyTo(bigger);
        _next = bigger;
    }

    /// <summary>
    /// Writes an interpolated text straight into a buffer, in the invariant culture: a float in the
    /// game's general form (<see cref="Maths.TextForm.General"/>) unless a format is given, an int as
    /// <see cref="Maths.TextForm.Int"/>.
    /// </summary>
    [InterpolatedStringHandler]
    public ref struct Writer
    {
        private readonly TextBuffer _buffer;
        private int _length;

        public Writer(int literalLength, int formattedCount, TextBuffer buffer)
        {
            _buffer = buffer;
            _length = 0;
            if (buffer._next.Length < literalLength + formattedCount * 8) buffer.Grow(literalLength + formattedCount * 8);
        }

        public Writer(int literalLength, int formattedCount, UiText text) : this(literalLength, formattedCount, text.Buffer) { }

        public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

        public void AppendFormatted(ReadOnlySpan<char> value)
        {
            if (_buffer._next.Length < _length + value.Length) _buffer.Grow(_length + value.Length);
            value.CopyTo(_buffer._next.AsSpan(_length));
            _length += value.Length;
        }

        public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

        public void AppendFormatted(float value) => AppendFormatted(value, "G7");

        public void AppendFormatted<T>(T value, string? format = null) where T : ISpanFormattable
        {
            int written;
            while (!value.TryFormat(_buffer._next.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
                _buffer.Grow(_buffer._next.Length * 2);
            _length += written;
        }

        internal readonly void Commit() => _buffer.Commit(_length);
    }

    /// <summary>Sets the text from an interpolated string without making a string.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "the handler writes into this instance")]
    public void Set([InterpolatedStringHandlerArgument("")] ref Writer text) => text.Commit();
}
