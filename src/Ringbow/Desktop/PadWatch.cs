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

    /// <summary>The pads present this frame (slot and name); <paramref name="now"/> in seconds on the window's clock.</summary>
    public void Update(IReadOnlyDictionary<int, string> pads, double now)
    {
        foreach (var (slot, name) in pads)
            if (!_present.ContainsKey(slot)) Say($"Gamepad connected: {Label(name)}", now);
        foreach (var (slot, name) in _present)
            if (!pads.ContainsKey(slot)) Say($"Gamepad disconnected: {Label(name)}", now);
        _present.Clear();
        foreach (var (slot, name) in pads) _present[slot] = name;
    }

    private void Say(string text, double now)
    {
        _notice = text;
        _until = now + NoticeSeconds;
    }

    private static string Label(string name) => string.IsNullOrWhiteSpace(name) ? "gamepad" : name.Trim();
}
