using System.Globalization;

namespace Ringbow.Platform.Maths;

/// <summary>The text forms of numbers the game shows, in the invariant culture.</summary>
public static class TextForm
{
    /// <summary>General form with at most seven significant digits: 100 → "100", 99.9 → "99.9".</summary>
    public static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Fixed point with two decimals.</summary>
    public static string F2(float value) => value.ToString("F2", CultureInfo.InvariantCulture);

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
