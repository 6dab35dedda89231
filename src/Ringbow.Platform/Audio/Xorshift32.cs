namespace Ringbow.Platform.Audio;

/// <summary>Xorshift PRNG steps for seeded, repeatable noise.</summary>
public static class Xorshift32
{
    /// <summary>The state after <paramref name="x"/> (never zero for a non-zero state).</summary>
    public static uint Advance(uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }

    /// <summary>Maps a state to a uniform value in [-1, 1).</summary>
    public static float ToSigned(uint x) => (x >> 8) * (2f / 16777216f) - 1f;
}
