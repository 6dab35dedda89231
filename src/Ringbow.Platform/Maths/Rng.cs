namespace Ringbow.Platform.Maths;

/// <summary>
/// Seeded random numbers (xoshiro128**). Every range is inclusive at both ends:
/// integers uniform over min..max, reals uniform over the closed interval.
/// </summary>
public sealed class Rng
{
    private uint _s0, _s1, _s2, _s3;

    public Rng(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        ulong x = seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A uniform integer in min..max, both included (swapped if given backwards).</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min) + 1;
        // Rejection sampling keeps the draw unbiased.
        ulong limit = (1UL << 32) - ((1UL << 32) % span);
        ulong r;
        do { r = NextUInt(); } while (r >= limit);
        return (int)(min + (long)(r % span));
    }

    /// <summary>A uniform real in min..max, both ends reachable.</summary>
    public float Range(float min, float max)
    {
        // 24 bits over [0, 2^24] inclusive of both ends.
        uint r = (uint)Range(0, 1 << 24);
        return min + (max - min) * (r / (float)(1 << 24));
    }

    /// <summary>A uniform real in 0..1 inclusive.</summary>
    public float Value() => Range(0f, 1f);
}
