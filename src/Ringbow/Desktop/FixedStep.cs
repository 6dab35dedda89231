namespace Ringbow.Desktop;

/// <summary>
/// The window's clock: real frame times in, whole world steps of 1/60 s out. What is left over carries
/// to the next frame and says how far the drawing is between two steps. A frame within half a
/// millisecond of a whole number of steps counts as exactly that many, so a 60 Hz display steps once a
/// frame whatever its jitter. After a stall at most <see cref="MaxSteps"/> run and the rest is dropped.
/// The clock starts just short of a step, so the first frame steps at once and a display at a whole
/// multiple of the step rate draws each step as it comes, without lagging behind.
/// </summary>
public sealed class FixedStep
{
    public const double Seconds = 1.0 / 60.0;
    public const int MaxSteps = 4;
    public const double Snap = 0.0005;

    private double _carry = Seconds * (1 - 1e-6);

    /// <summary>How far the time is past the last step, as a fraction of a step (0 to 1).</summary>
    public float Alpha => (float)Math.Clamp(_carry / Seconds, 0.0, 1.0);

    /// <summary>The steps a frame of <paramref name="realSeconds"/> asks for (a time not finite or below zero asks for none).</summary>
    public int Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds <= 0) return 0;
        double whole = Math.Round(realSeconds / Seconds);
        if (whole >= 1 && whole <= MaxSteps && Math.Abs(realSeconds - whole * Seconds) < Snap) realSeconds = whole * Seconds;
        _carry += realSeconds;
        double due = Math.Floor(_carry / Seconds + 1e-9);
        if (due > MaxSteps)
        {
            // The steps beyond the few that run are dropped; the part of a step left over stays.
            _carry = Math.Max(0, _carry - due * Seconds);
            return MaxSteps;
        }
        _carry = Math.Max(0, _carry - due * Seconds);
        return (int)due;
    }
}
