namespace Ringbow.Desktop;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>Where the window opens: the remembered place, fitted to the monitors there are now.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// The size to open at and the corner to move to (null: wherever the system puts it). A size given on
    /// the command line wins and is kept as given; a remembered size is shrunk to fit its monitor. A
    /// remembered corner off every monitor is dropped; one on a monitor is moved in so the window fits there.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)? Corner) Choose(
        WindowGeometry? remembered, IReadOnlyList<MonitorArea> monitors, Options options)
    {
        int w = options.WidthGiven || remembered is null ? options.Width : remembered.Value.Width;
        int h = options.HeightGiven || remembered is null ? options.Height : remembered.Value.Height;
        if (remembered is not { } r || monitors.Count == 0) return (w, h, null);

        int on = -1;
        for (int i = 0; i < monitors.Count && on < 0; i++)
            if (monitors[i].Contains(r.X, r.Y)) on = i;
        var m = monitors[on < 0 ? 0 : on];
        if (!options.WidthGiven) w = Math.Clamp(w, Math.Min(PlayerOptions.MinWidth, m.Width), Math.Max(PlayerOptions.MinWidth, m.Width));
        if (!options.HeightGiven) h = Math.Clamp(h, Math.Min(PlayerOptions.MinHeight, m.Height), Math.Max(PlayerOptions.MinHeight, m.Height));
        if (on < 0) return (w, h, null);
        int x = Math.Max(m.X, Math.Min(r.X, m.X + m.Width - w));
        int y = Math.Max(m.Y, Math.Min(r.Y, m.Y + m.Height - h));
        return (w, h, (x, y));
    }
}
