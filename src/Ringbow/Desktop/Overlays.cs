using System.Globalization;
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.UI;

namespace Ringbow.Desktop;

/// <summary>
/// The window's own overlays: the controls (F1), frame statistics with collider outlines (F3), the
/// gamepad notice, and the dimmed backdrop behind the pause and options panels.
/// </summary>
public sealed class Overlays
{
    private const int Samples = 60;
    /// <summary>
    /// Both arrays share _next and _count, so a given slot holds the two times of the same Record
    /// call.
    /// </summary>
    private readonly double[] _update = new double[Samples];
    private readonly double[] _draw = new double[Samples];
    private int _next;
    private int _count;

    public Overlays(LayoutLog layout) => Layout = layout;

    /// <summary>Where the drawn widgets are noted: the overlays keep clear of them.</summary>
    public LayoutLog Layout { get; }

    public bool Help { get; set; }
    public bool Stats { get; set; }

    public void Record(double updateMs, double drawMs)
    {
        _update[_next] = updateMs;
        _draw[_next] = drawMs;
        // Wraps to overwrite the oldest sample: the 61st call writes slot 0 again.
        _next = (_next + 1) % Samples;
        _count = Math.Min(_count + 1, Samples);
    }

    /// <summary>
    /// Slots fill from 0 upward, so the first _count are the valid ones even before the ring is
    /// full; with no samples the mean is 0, not a division by zero.
    /// </summary>
    private double Mean(double[] values)
    {
        if (_count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += values[i];
        return sum / _count;
    }

    private static readonly Color Backdrop = new(6, 4, 16, 225);
    private static readonly Color PanelBox = new(10, 8, 24, 200);

    /// <summary>Darkens the game behind a panel.</summary>
    public static void Dim(int w, int h) => Raylib.DrawRectangle(0, 0, w, h, Backdrop);

    /// <summary>
    /// Draws the help (in the middle), then the statistics and the gamepad notice where they cover no text or
    /// button drawn before them: the statistics shrink to one line, or wait, when no place is free.
    /// </summary>
    public void Draw(World world, WorldRenderer renderer, int w, int h, IReadOnlyList<string> controls, string? notice)
    {
        int size = TextFit.PixelSize(36, w, h);
        float margin = MathF.Max(4, size * 0.8f);
        if (Help)
        {
            var screen = new PixelRect(margin * 2, margin * 2, w - margin * 4, h - margin * 4);
            var help = TextFit.Fit(string.Join('\n', controls), screen, size, true, 1f, TextAlign.Center, TextVAlign.Middle, HudRenderer.Width);
            Panel("overlay/help", help, TextAlign.Left);
        }
        if (Stats)
        {
            string fps = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps");
            string times = string.Create(CultureInfo.InvariantCulture, $"update {Mean(_update):F2} ms  draw {Mean(_draw):F2} ms");
            string[] full =
            [
                fps,
                times,
                string.Create(CultureInfo.InvariantCulture, $"{world.Objects.Count} objects, {renderer.SpriteCount} sprites, {renderer.QuadCount} quads, {renderer.LightCount} lights"),
                $"scene {world.ActiveSceneName}",
            ];
            if (!PlaceFree("overlay/stats", string.Join('\n', full), size, margin, w, h, 0f, 0f))
                PlaceFree("overlay/stats", fps + "  " + times, size, margin, w, h, 0f, 0f);
        }
        if (notice is not null && !PlaceFree("overlay/notice", notice, size, margin, w, h, 0.5f, 0.12f))
            PlaceFree("overlay/notice", notice, TextFit.Step, margin, w, h, 0.5f, 0.12f);
    }

    /// <summary>
    /// Draws a text panel at the first place, from the preferred one (fractions of the window) outwards,
    /// where it covers nothing taken; false when there is none.
    /// </summary>
    private bool PlaceFree(string name, string text, int size, float margin, int w, int h, float fx, float fy)
    {
        var fitted = TextFit.Fit(text, new PixelRect(0, 0, w - 4 * margin, h - 4 * margin), size, true, 1f, TextAlign.Left, TextVAlign.Top, HudRenderer.Width);
        // Widths in whole steps, so a number that changes does not move the panel to another place.
        float stepWidth = 4f * size;
        float pw = MathF.Min(w, MathF.Ceiling((fitted.Extent.Width + 2 * margin) / stepWidth) * stepWidth), ph = fitted.Extent.Height + 2 * margin;
        if (fitted.Extent.Width + 2 * margin > w || ph > h) return false;
        const int Steps = 12;
        float best = float.MaxValue;
        PixelRect? spot = null;
        for (int iy = 0; iy <= Steps; iy++)
            for (int ix = 0; ix <= Steps; ix++)
            {
                var box = new PixelRect(MathF.Round((w - pw) * ix / Steps), MathF.Round((h - ph) * iy / Steps), pw, ph);
                float dx = box.X - (w - pw) * fx, dy = box.Y - (h - ph) * fy;
                float d = dx * dx + dy * dy;
                if (d < best && Layout.IsFree(box)) (best, spot) = (d, box);
            }
        if (spot is not { } at) return false;
        var placed = fitted with { Extent = fitted.Extent with { X = at.X + margin, Y = at.Y + margin } };
        Panel(name, placed, TextAlign.Left, margin);
        return true;
    }

    private void Panel(string name, FittedText text, TextAlign align, float pad = -1)
    {
        if (pad < 0) pad = text.Size * 0.8f;
        var e = text.Extent;
        var box = new PixelRect(e.X - pad, e.Y - pad, e.Width + 2 * pad, e.Height + 2 * pad);
        Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), PanelBox);
        HudRenderer.DrawLines(text, Color.White, false, align);
        Layout.Take(box);
        if (Layout.Recording) Layout.Add(new LayoutItem("overlay", name, DrawnKind.Overlay, box, e, string.Join('\n', text.Lines), text.Size));
    }
}
