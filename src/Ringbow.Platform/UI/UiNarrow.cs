using System.Numerics;

namespace Ringbow.Platform.UI;

/// <summary>
/// Keeps its widget at the size it was given on a landscape screen and shrinks it with the screen's
/// narrower side on a portrait one (the canvas is always 1440 units high, so there it is less wide).
/// </summary>
public sealed class UiNarrow : Component
{
    private Vector2 _designed;
    private Vector2 _written;
    private int _screenVersion = -1;

    protected internal override void OnStart() => Fit();

    protected internal override void OnFrame() => Fit();

    private void Fit()
    {
        var r = GetComponent<UiRect>();
        if (r is null) return;
        // A size someone else set is the new design.
        if (_screenVersion < 0 || r.SizeDelta != _written) _designed = r.SizeDelta;
        else if (_screenVersion == World.Screen.Version) return;
        _screenVersion = World.Screen.Version;
        _written = _designed * MathF.Min(1f, World.Screen.Width / (float)World.Screen.Height);
        if (r.SizeDelta != _written) r.SizeDelta = _written;
    }
}
