using Ringbow.Platform.UI;

namespace Ringbow.Desktop;

/// <summary>A text laid out in a box: the size it is drawn at, its lines, and the pixels they cover.</summary>
public sealed record FittedText(float Size, string[] Lines, PixelRect Extent)
{
    /// <summary>Pixels from one line's top to the next's.</summary>
    public float LineStep => TextFit.LineStep(Size);
}

/// <summary>
/// How HUD text fits its widget: sized by the smaller side of the window, stepped down in whole font
/// steps until it fits, wrapped at spaces where the widget allows more lines, and only as a last
/// resort drawn smaller than one step, so no text ever runs out of its widget or off the window.
/// </summary>
public static class TextFit
{
    /// <summary>The font's own height: sizes above it come in whole multiples, so glyph pixels stay square.</summary>
    public const int Step = 10;

    /// <summary>Glyph height in pixels for a font size in canvas units: the canvas is 1440 units on the window's smaller side.</summary>
    public static int PixelSize(float fontSize, int pixelWidth, int pixelHeight) => DesktopMath.TextPixelSize(fontSize, Math.Min(pixelWidth, pixelHeight));

    public static float LineStep(float size) => MathF.Round(size * 1.2f);

    /// <summary>
    /// Lays <paramref name="text"/> out in <paramref name="box"/> (already cut to the window) at
    /// <paramref name="size"/> or the largest size below it that fits <paramref name="fill"/> of the box's
    /// width and all its height; <paramref name="wrap"/> breaks lines at spaces before stepping down.
    /// <paramref name="measure"/> gives a line's width at a size.
    /// </summary>
    public static FittedText Fit(string text, PixelRect box, int size, bool wrap, float fill, TextAlign align, TextVAlign valign,
        Func<string, float, float> measure)
    {
        float width = box.Width * fill, height = box.Height;
        string[] lines = text.Split('\n');
        if (width <= 0 || height <= 0) return Place(lines, size, box, align, valign, measure);
        for (int s = size; s >= Step; s -= Step)
        {
            string[] tried = wrap ? Wrap(lines, s, width, measure) : lines;
            if (Widest(tried, s, measure) <= width && Height(tried.Length, s) <= height) return Place(tried, s, box, align, valign, measure);
        }
        // Smaller than a whole step: blurrier, but inside its widget.
        float f = Step;
        string[] last = wrap ? Wrap(lines, f, width, measure) : lines;
        while (f > 1 && (Widest(last, f, measure) > width || Height(last.Length, f) > height))
        {
            f = MathF.Max(1, f * 0.92f);
            last = wrap ? Wrap(lines, f, width, measure) : lines;
        }
        return Place(last, f, box, align, valign, measure);
    }

    /// <summary>Height of a block of lines: the first line's glyphs, then a line step for each further line.</summary>
    public static float Height(int lines, float size) => size + (lines - 1) * LineStep(size);

    private static float Widest(string[] lines, float size, Func<string, float, float> measure)
    {
        float widest = 0;
        foreach (string line in lines)
            if (line.Length > 0) widest = MathF.Max(widest, measure(line, size));
        return widest;
    }

    /// <summary>Breaks each line at spaces so none is wider than <paramref name="width"/>; a word wider than that stands alone.</summary>
    public static string[] Wrap(string[] lines, float size, float width, Func<string, float, float> measure)
    {
        var result = new List<string>();
        foreach (string line in lines)
        {
            if (line.Length == 0 || measure(line, size) <= width)
            {
                result.Add(line);
                continue;
            }
            string current = "";
            foreach (string word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string joined = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(joined, size) > width)
                {
                    result.Add(current);
                    current = word;
                }
                else current = joined;
            }
            result.Add(current);
        }
        return result.ToArray();
    }

    private static FittedText Place(string[] lines, float size, PixelRect box, TextAlign align, TextVAlign valign, Func<string, float, float> measure)
    {
        float widest = Widest(lines, size, measure), total = Height(lines.Length, size);
        float x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.Right - widest,
            _ => box.Centre.X - widest / 2,
        };
        float y = valign switch
        {
            TextVAlign.Top => box.Y,
            TextVAlign.Bottom => box.Bottom - total,
            _ => box.Centre.Y - total / 2,
        };
        return new FittedText(size, lines, new PixelRect(MathF.Round(x), MathF.Round(y), widest, total));
    }

    /// <summary>
    /// The part of a widget inside the window, so a label wider than a narrow window stays on it; a centred
    /// one loses as much on both sides, so it stays centred on its widget.
    /// </summary>
    public static PixelRect OnScreen(PixelRect box, int pixelWidth, int pixelHeight, TextAlign align)
    {
        float x0 = MathF.Max(box.X, 0), y0 = MathF.Max(box.Y, 0);
        float x1 = MathF.Min(box.Right, pixelWidth), y1 = MathF.Min(box.Bottom, pixelHeight);
        if (align == TextAlign.Center && x1 > x0)
        {
            float cut = MathF.Max(x0 - box.X, box.Right - x1);
            (x0, x1) = (box.X + cut, box.Right - cut);
        }
        return new PixelRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Whether two rectangles share more than a sliver of area.</summary>
    public static bool Overlap(PixelRect a, PixelRect b, float sliver = 0.5f)
        => MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > sliver && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > sliver;
}
