namespace Ringbow.Desktop;

/// <summary>Short notices on the window, the newest for <see cref="Seconds"/>: a gamepad came or went, a screenshot was saved, the settings could not be.</summary>
public sealed class Notices
{
    public const double Seconds = 3;

    private string? _text;
    private double _until = double.NegativeInfinity;

    /// <summary>Shows <paramref name="text"/> from <paramref name="now"/> (seconds on the window's clock).</summary>
    public void Show(string text, double now)
    {
        _text = text;
        _until = now + Seconds;
    }

    /// <summary>The notice to show now, if any.</summary>
    public string? Current(double now) => now < _until ? _text : null;
}
