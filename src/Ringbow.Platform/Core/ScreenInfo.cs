namespace Ringbow.Platform;

/// <summary>
/// The screen as the game sees it: a logical height of 1440 units whatever the pixel height,
/// and a logical width of 1440 × aspect ratio. Pointer positions use the same units, origin bottom-left.
/// </summary>
public sealed class ScreenInfo
{
    public const int LogicalHeight = 1440;

    public int PixelWidth { get; private set; } = 1280;
    public int PixelHeight { get; private set; } = 720;

    public int Width => (int)MathF.Round(LogicalHeight * Aspect);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "read off the screen like Width")]
    public int Height => LogicalHeight;
    public float Aspect => PixelHeight <= 0 ? 16f / 9f : PixelWidth / (float)PixelHeight;

    /// <summary>Logical units per pixel.</summary>
    public float UnitsPerPixel => PixelHeight <= 0 ? 1f : LogicalHeight / (float)PixelHeight;

    public int Version { get; private set; }

    public void SetPixelSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == PixelWidth && height == PixelHeight)) return;
        PixelWidth = width;
        PixelHeight = height;
        Version++;
    }
}
