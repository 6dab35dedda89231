using System.Numerics;
using Ringbow.Platform;

namespace Ringbow.Desktop;

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
}

/// <summary>The window's arithmetic: pointer units, stick pushes, HUD pixels, text sizes, animation frames.</summary>
public static class DesktopMath
{
    /// <summary>A window pixel (origin top-left) in logical screen units (1440 high, origin bottom-left).</summary>
    public static Vector2 PixelToLogical(Vector2 pixel, int pixelHeight)
    {
        if (pixelHeight <= 0) return Vector2.Zero;
        float k = ScreenInfo.LogicalHeight / (float)pixelHeight;
        return new Vector2(pixel.X * k, (pixelHeight - pixel.Y) * k);
    }

    /// <summary>The move-stick push of the held direction keys: each to the rim, diagonals normalised, opposites cancel.</summary>
    public static Vector2 KeyboardPush(bool left, bool right, bool up)
    {
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), up ? 1 : 0);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>A radial dead zone: inside it nothing, outside it the rest of the travel rescaled to 0..1.</summary>
    public static Vector2 RadialDeadZone(Vector2 stick, float deadZone)
    {
        float len = stick.Length();
        if (len <= deadZone || len < 1e-6f) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return stick / len * scaled;
    }

    /// <summary>A push no longer than the rim.</summary>
    public static Vector2 ClampToRim(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    /// <summary>The push that points from one screen point to another, at the rim; zero when they meet.</summary>
    public static Vector2 AimPush(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-6f || !float.IsFinite(d.X) || !float.IsFinite(d.Y) ? Vector2.Zero : Vector2.Normalize(d);
    }

    /// <summary>
    /// Whether raylib's touch points are real touches. On desktop raylib reports the mouse as touch 0,
    /// so only a second point means a touch screen; elsewhere every point is a touch.
    /// </summary>
    public static bool UseTouchPoints(bool desktop, int touchCount) => desktop ? touchCount > 1 : touchCount > 0;

    /// <summary>Pixels per canvas unit: the canvas is 1440 units high whatever the window.</summary>
    public static float CanvasScale(int pixelHeight) => pixelHeight / (float)ScreenInfo.LogicalHeight;

    /// <summary>
    /// The pixel height of HUD text: raylib's 10-pixel font scaled by whole steps, so every glyph pixel
    /// stays square and sharp.
    /// </summary>
    public static int TextPixelSize(float fontSize, int pixelHeight)
    {
        float px = fontSize * CanvasScale(pixelHeight);
        int steps = (int)MathF.Round(px / 10f, MidpointRounding.AwayFromZero);
        return Math.Max(1, steps) * 10;
    }

    /// <summary>
    /// The text size to draw at so a text fits its box: the asked size, or the largest whole step below it
    /// whose measured width and height fit; never below one step. A box with no area leaves the size alone.
    /// </summary>
    public static int FitTextSize(int size, float boxWidth, float boxHeight, Func<int, Vector2> measure)
    {
        if (boxWidth <= 0 || boxHeight <= 0) return size;
        while (size > 10)
        {
            var m = measure(size);
            if (m.X <= boxWidth && m.Y <= boxHeight) break;
            size -= 10;
        }
        return size;
    }

    /// <summary>A canvas rectangle (centre origin, y up, canvas units) in window pixels (top-left origin, y down).</summary>
    public static PixelRect CanvasToPixels(Vector2 min, Vector2 max, int pixelWidth, int pixelHeight)
    {
        float s = CanvasScale(pixelHeight);
        float x = pixelWidth / 2f + min.X * s;
        float y = pixelHeight / 2f - max.Y * s;
        return new PixelRect(x, y, (max.X - min.X) * s, (max.Y - min.Y) * s);
    }

    /// <summary>The frame of an animation at a time: whole frames elapsed, wrapped.</summary>
    public static int FrameIndex(double time, float fps, int count)
    {
        if (count <= 1 || fps <= 0 || !double.IsFinite(time) || time < 0) return 0;
        long n = (long)Math.Floor(time * fps);
        return (int)(n % count);
    }

    /// <summary>Files raylib writes on its own hot keys (F12 and Ctrl+F12): the window saves its own shots instead.</summary>
    public static bool IsRaylibCaptureFile(string path)
    {
        string name = Path.GetFileName(path);
        return IsNumbered(name, "screenshot", ".png") || IsNumbered(name, "screenrec", ".gif");
    }

    /// <summary>Whether a raylib log line is about one of those files (it names them in brackets).</summary>
    public static bool MentionsRaylibCaptureFile(string message)
    {
        int open = message.IndexOf('[');
        int close = open < 0 ? -1 : message.IndexOf(']', open + 1);
        return close > open + 1 && IsRaylibCaptureFile(message[(open + 1)..close]);
    }

    private static bool IsNumbered(string name, string prefix, string extension)
    {
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(extension, StringComparison.Ordinal)) return false;
        var digits = name.AsSpan(prefix.Length, name.Length - prefix.Length - extension.Length);
        if (digits.Length < 3) return false;
        foreach (char c in digits) if (c is < '0' or > '9') return false;
        return true;
    }
}
