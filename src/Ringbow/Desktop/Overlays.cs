/*
 * Keeps the last 60 update and draw times in two ring buffers and paints text panels over the
 * finished frame. Record feeds the buffers, and Draw reads their means when Stats is on. Draw
 * sends statistics, controls and notice through Panel in that order, so a later panel covers an
 * earlier one where they overlap.
 */
using System.Globalization;
using System.Numerics;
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

    /// <summary>Darkens the game behind a panel.</summary>
    public static void Dim(int w, int h) => Raylib.DrawRectangle(0, 0, w, h, Backdrop);

    public void Draw(World world, WorldRenderer renderer, int w, int h, IReadOnlyList<string> controls, string? notice)
    {
        int size = DesktopMath.TextPixelSize(36, h);
        if (Stats)
        {
            string[] lines =
            [
                string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps"),
                string.Create(CultureInfo.InvariantCulture, $"update {Mean(_update):F2} ms  draw {Mean(_draw):F2} ms"),
                string.Create(CultureInfo.InvariantCulture, $"{world.Objects.Count} objects, {renderer.SpriteCount} sprites, {renderer.QuadCount} quads, {renderer.LightCount} lights"),
                $"scene {world.ActiveSceneName}",
            ];
            // The box reaches 0.8 of the text size outside this point, leaving 0.2 of it to the
            // window's edges.
            Panel(lines, new Vector2(size, size), size, TextAlign.Left);
        }
        if (Help)
        {
            float width = 0;
            // Must use the same font, size and spacing as Panel, or the centring drifts.
            foreach (string line in controls) width = MathF.Max(width, Raylib.MeasureTextEx(Raylib.GetFontDefault(), line, size, size / 10f).X);
            float height = controls.Count * MathF.Round(size * 1.4f);
            Panel(controls, new Vector2(MathF.Round((w - width) / 2), MathF.Round((h - height) / 2)), size, TextAlign.Left);
        }
        if (notice is not null)
        {
            float width = Raylib.MeasureTextEx(Raylib.GetFontDefault(), notice, size, size / 10f).X;
            Panel([notice], new Vector2(MathF.Round((w - width) / 2), MathF.Round(h * 0.12f)), size, TextAlign.Left);
        }
    }

    /// <summary>
    /// The point is the text's top-left corner; the padding lies outside it.
    /// </summary>
    private static void Panel(IReadOnlyList<string> lines, Vector2 at, int size, TextAlign align)
    {
        var font = Raylib.GetFontDefault();
        float step = MathF.Round(size * 1.4f);
        float width = 0;
        foreach (string line in lines) width = MathF.Max(width, Raylib.MeasureTextEx(font, line, size, size / 10f).X);
        float pad = size * 0.8f;
        // The last line needs no gap below it, so one is taken off: at size 20, three lines give
        // 84 + 32 - 8 = 108.
        Raylib.DrawRectangleRec(new Rectangle(at.X - pad, at.Y - pad, width + 2 * pad, lines.Count * step + 2 * pad - (step - size)), new Color(10, 8, 24, 200));
        for (int i = 0; i < lines.Count; i++)
            HudRenderer.DrawText(lines[i], new PixelRect(at.X, at.Y + i * step, width, size), size, align, TextVAlign.Top, Color.White, false);
    }
}
