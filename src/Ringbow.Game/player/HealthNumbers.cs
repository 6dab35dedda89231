namespace Ringbow.Game;

/// <summary>
/// An archer's health as the HUD writes it: whole numbers. The current health is rounded up while the
/// archer lives, so a living archer never reads 0; the maximum is rounded to the nearest.
/// </summary>
public static class HealthNumbers
{
    // Sums of tenths drift a few millionths off in single precision: 72.00001 is 72, not a point more.
    private const float Drift = 1e-3f;

    /// <summary>The current health shown: at least 1 while above 0, and 0 at or below it.</summary>
    public static int Current(float vida) => vida > 0f ? (int)MathF.Max(1f, MathF.Ceiling(vida - Drift)) : 0;

    /// <summary>The maximum shown.</summary>
    public static int Max(float max) => max > 0f ? (int)MathF.Round(max) : 0;
}
