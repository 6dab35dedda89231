using System.Runtime.CompilerServices;

namespace Ringbow.Platform.Audio;

/// <summary>Buffer helpers for mixing and mastering.</summary>
public static class Mixing
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] target, float[] source, float gain = 1f)
    {
        int n = Math.Min(target.Length, source.Length);
        for (int i = 0; i < n; i++)
            target[i] += source[i] * gain;
    }

    public static float Peak(float[] buffer)
    {
        float peak = 0f;
        foreach (float s in buffer)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales the buffer so its largest magnitude equals <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float current = Peak(buffer);
        if (current <= 0f)
            return;
        float gain = peak / current;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    /// <summary>Soft saturation (tanh) for grit; <paramref name="drive"/> above 1 adds more.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * drive);
    }

    /// <summary>Linear fades at both ends so a one-shot starts and stops at zero.</summary>
    public static void FadeEdges(float[] buffer, int fadeIn, int fadeOut)
    {
        int n = buffer.Length;
        fadeIn = Math.Min(fadeIn, n);
        fadeOut = Math.Min(fadeOut, n);
        for (int i = 0; i < fadeIn; i++)
            buffer[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++)
            buffer[n - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>
    /// Adds darkened echoes read circularly (the loop end feeds its start), so a looping
    /// clip stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void EchoLoop(float[] buffer, int delay, float feedback, int taps, float dampHz, int sampleRate)
    {
        int n = buffer.Length;
        if (n == 0 || delay <= 0)
            return;
        var wet = new float[n];
        var filter = new OnePole(dampHz, sampleRate);
        int warm = Math.Min(n, sampleRate / 4);
        for (int i = n - warm; i < n; i++)
            filter.LowPass(buffer[i]);
        for (int i = 0; i < n; i++)
            wet[i] = filter.LowPass(buffer[i]);

        float gain = 1f;
        for (int tap = 1; tap <= taps; tap++)
        {
            gain *= feedback;
            int offset = (int)((long)tap * delay % n);
            for (int i = 0; i < n; i++)
            {
                int from = i - offset;
                if (from < 0)
                    from += n;
                buffer[i] += wet[from] * gain;
            }
        }
    }
}
