namespace Ringbow.Platform.Maths;

/// <summary>A colour with float channels; channels are not clamped (HSV values above 1 pass through).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Colour from hue (0..1), saturation and value; a value above 1 scales the channels unclamped.</summary>
    public static Rgba FromHsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f;
        float scaled = h * 6f;
        int sector = (int)MathF.Floor(scaled) % 6;
        float f = scaled - MathF.Floor(scaled);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Rgba(v, t, p),
            1 => new Rgba(q, v, p),
            2 => new Rgba(p, v, t),
            3 => new Rgba(p, q, v),
            4 => new Rgba(t, p, v),
            _ => new Rgba(v, p, q),
        };
    }

    public Rgba WithAlpha(float a) => new(R, G, B, a);
    public Rgba Scaled(float k) => new(R * k, G * k, B * k, A);
}
