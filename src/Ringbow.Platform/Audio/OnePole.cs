using System.Runtime.CompilerServices;

namespace Ringbow.Platform.Audio;

/// <summary>One-pole low-pass filter; the high-pass output is the input minus the low-pass.</summary>
public struct OnePole
{
    private float _coefficient;
    private float _state;

    public OnePole(float cutoffHz, int sampleRate) => _coefficient = Coefficient(cutoffHz, sampleRate);

    /// <summary>Smoothing coefficient for a cutoff, stable for any positive cutoff.</summary>
    public static float Coefficient(float cutoffHz, int sampleRate)
    {
        float w = 2f * MathF.PI * cutoffHz / sampleRate;
        return w / (1f + w);
    }

    public void SetCutoff(float cutoffHz, int sampleRate) => _coefficient = Coefficient(cutoffHz, sampleRate);

    public float LowPass(float x)
    {
        _state += _coefficient * (x - _state);
        return _state;
    }

    public float HighPass(float x) => x - LowPass(x);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LowPass(Span<float> samples)
    {
        float a = _coefficient, b = 1f - a, y = _state;
        for (int i = 0; i < samples.Length; i++)
        {
            y = b * y + a * samples[i];
            samples[i] = y;
        }
        _state = Flush(y);
    }

    /// <summary>Runs <paramref name="first"/> then <paramref name="second"/> in one pass (a two-pole low-pass).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> samples, ref OnePole first, ref OnePole second)
    {
        float a1 = first._coefficient, b1 = 1f - a1, y1 = first._state;
        float a2 = second._coefficient, b2 = 1f - a2, y2 = second._state;
        for (int i = 0; i < samples.Length; i++)
        {
            y1 = b1 * y1 + a1 * samples[i];
            y2 = b2 * y2 + a2 * y1;
            samples[i] = y2;
        }
        first._state = Flush(y1);
        second._state = Flush(y2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void HighPass(Span<float> samples)
    {
        float a = _coefficient, b = 1f - a, y = _state;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            y = b * y + a * x;
            samples[i] = x - y;
        }
        _state = Flush(y);
    }

    // Drops denormal-range state, which is slow on some CPUs and inaudible.
    private static float Flush(float y) => MathF.Abs(y) < 1e-20f ? 0f : y;
}
