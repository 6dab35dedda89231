namespace Ringbow.Desktop;

/// <summary>Notices gamepads plugged in or out while the game runs, and says so for a few seconds.</summary>
public sealed class PadWatch
{
    public const double NoticeSeconds = 3;

    private readonly Dictionary<int, string> _present = new();
    private double _until = double.NegativeInfinity;
    private string? _notice;

    /// <summary>The notice to show now, if any.</summary>
    public string? Notice(double now) => now < _until ? _notice : null;

    /// <summary>
    /// The pads present this frame (slot and name); <paramref name="now"/> in seconds on the window's clock.
    /// Returns the notice when one came up this frame.
    /// </summary>
    public string? Update(IReadOnlyDictionary<int, string> pads, double now)
    {
        string? said = null;
        foreach (var (slot, name) in pads)
            if (!_present.ContainsKey(slot)) said = Say($"Gamepad connected: {Label(name)}", now);
        foreach (var (slot, name) in _present)
            if (!pads.ContainsKey(slot)) said = Say($"Gamepad disconnected: {Label(name)}", now);
        _present.Clear();
        foreach (var (slot, name) in pads) _present[slot] = name;
        return said;
    }

    private string Say(string text, double now)
    {
        _notice = text;
        _until = now + NoticeSeconds;
        return text;
    }

    public const int MaxNameLength = 40;

    // The device's own name, in the letters the window's font has, and not too long to show.
    private static string Label(string name)
    {
        var kept = new string(name.Where(c => c is >= ' ' and <= '~').Take(MaxNameLength).ToArray()).Trim();
        return kept.Length == 0 ? "gamepad" : kept;
    }
}
