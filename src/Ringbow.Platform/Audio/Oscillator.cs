/*
 * Generates raw waveform samples from a phase, the position within one cycle. Each Fill writes the
 * waveform at the current phase, advances by the step and stores the end phase, so consecutive
 * blocks join without a jump. One overload takes a step per sample, for a changing pitch, and Next
 * runs through it; the other takes one step for the whole block. Noise also carries its generator
 * state between calls. Copying this mutable struct forks both phase and noise state.
 */
using System.Runtime.CompilerServices;

namespace Ringbow.Platform.Audio;

/// <summary>
/// Phase-accumulating oscillator. Square and saw are band-limited with PolyBLEP;
/// noise draws a new value each time the phase wraps (every sample at one cycle per sample or more).
/// Steps are frequencies in cycles per sample.
/// </summary>
public struct Oscillator
{
    private readonly Waveform _wave;
    private readonly float _duty;
    private float _phase;
    private uint _noise;

    public Oscillator(Waveform wave, float duty = 0.5f, uint seed = 1, float phase = 0f)
    {
        _wave = wave;
        _duty = Math.Clamp(duty, 0.01f, 0.99f);
        // Keeps only the fraction, so any finite start lands within one cycle: -0.25 becomes 0.75.
        _phase = phase - MathF.Floor(phase);
        // A xorshift generator never leaves a zero state, so a zero seed is swapped for a fixed
        // nonzero one.
        _noise = seed == 0 ? 0x6D2B79F5u : seed;
    }

    /// <summary>One sample at <paramref name="step"/>.</summary>
    public float Next(float step)
    {
        float value = 0f;
        Fill(new Span<float>(ref value), new ReadOnlySpan<float>(in step));
        return value;
    }

    /// <summary>Writes one sample per entry of <paramref name="steps"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<float> output, ReadOnlySpan<float> steps)
    {
        // The shorter span sets the count; output beyond it is left untouched.
        int n = Math.Min(output.Length, steps.Length);
        float p = _phase;
        switch (_wave)
        {
            case Waveform.Sine:
                for (int i = 0; i < n; i++)
                {
                    output[i] = Sine(p);
                    p = Wrap(p + steps[i]);
                }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < n; i++)
                {
                    // Starts at the top: phase 0 gives 1, 0.25 gives 0 and 0.5 gives -1.
                    output[i] = 4f * MathF.Abs(p - 0.5f) - 1f;
                    p = Wrap(p + steps[i]);
                }
                break;
            case Waveform.Saw:
                for (int i = 0; i < n; i++)
                {
                    float dt = steps[i];
                    // The ramp drops from 1 to -1 at the wrap, a falling edge, so the correction
                    // is subtracted. At phase 0 it yields -1 + 1 = 0, the middle of the drop.
                    output[i] = 2f * p - 1f - Blep(p, dt);
                    p = Wrap(p + dt);
                }
                break;
            case Waveform.Square:
                float duty = _duty, offset = 2f * _duty - 1f; // offset removes the DC of narrow pulses
                for (int i = 0; i < n; i++)
                {
                    float dt = steps[i];
                    // Phase elapsed since the falling edge, wrapped into one cycle so that Blep
                    // can treat it like the edge at phase 0. With duty 0.25, phase 0.3 gives 0.05
                    // and phase 0.1 gives 0.85.
                    float falling = p < duty ? p - duty + 1f : p - duty;
                    output[i] = (p < duty ? 1f : -1f) + Blep(p, dt) - Blep(falling, dt) - offset;
                    p = Wrap(p + dt);
                }
                break;
            default:
                uint noise = _noise;
                for (int i = 0; i < n; i++)
                {
                    float dt = steps[i];
                    // Steps of a cycle or more draw before output; smaller ones draw after a wrap.
                    // The two tests exclude each other, so a sample never draws twice.
                    if (dt >= 1f)
                        noise = Xorshift32.Advance(noise);
                    output[i] = Xorshift32.ToSigned(noise);
                    p += dt;
                    if (p >= 1f)
                    {
                        p -= MathF.Floor(p);
                        if (dt < 1f)
                            noise = Xorshift32.Advance(noise);
                    }
                }
                _noise = noise;
                break;
        }
        _phase = p;
    }

    /// <summary>
    /// Writes samples at a constant <paramref name="step"/>. Each phase is computed from the block
    /// start rather than accumulated, which keeps the loop free of serial dependencies.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<float> output, float step)
    {
        float p0 = _phase;
        int n = output.Length;
        switch (_wave)
        {
            case Waveform.Noise:
                uint noise = _noise;
                for (int i = 0; i < n; i++)
                {
                    if (step >= 1f)
                        noise = Xorshift32.Advance(noise);
                    output[i] = Xorshift32.ToSigned(noise);
                    // A smaller fraction at the next sample means the phase wrapped. From phase 0
                    // with step 0.3, sample 3 is at 0.9 and the next at 0.2, so a new value is
                    // drawn.
                    if (step < 1f && Frac(p0 + (i + 1) * step) < Frac(p0 + i * step))
                        noise = Xorshift32.Advance(noise);
                }
                _noise = noise;
                break;
            case Waveform.Sine:
                for (int i = 0; i < n; i++)
                    output[i] = Sine(Frac(p0 + i * step));
                break;
            case Waveform.Triangle:
                for (int i = 0; i < n; i++)
                    output[i] = 4f * MathF.Abs(Frac(p0 + i * step) - 0.5f) - 1f;
                break;
            case Waveform.Saw:
                for (int i = 0; i < n; i++)
                {
                    float p = Frac(p0 + i * step);
                    output[i] = 2f * p - 1f - Blep(p, step);
                }
                break;
            // Square is the fallback here, whereas the overload above falls back to noise; a
            // waveform without its own case would sound different in each.
            default:
                float duty = _duty, offset = 2f * _duty - 1f;
                for (int i = 0; i < n; i++)
                {
                    float p = Frac(p0 + i * step);
                    float falling = p < duty ? p - duty + 1f : p - duty;
                    output[i] = (p < duty ? 1f : -1f) + Blep(p, step) - Blep(falling, step) - offset;
                }
                break;
        }
        _phase = Frac(p0 + n * step);
    }

    /// <summary>sin(2πp) for p in [0, 1), by a refined parabola (error below 0.1%).</summary>
    public static float Sine(float p)
    {
        float x = p < 0.5f ? p : p - 1f; // -0.5..0.5
        // The parabola meets the sine at 0 and at both peaks; the next line bends it closer
        // between them. At p = 1/12 it gives about 0.556, refined to 0.5.
        float y = 8f * x - 16f * x * MathF.Abs(x);
        return 0.225f * (y * MathF.Abs(y) - y) + y;
    }

    private static float Wrap(float p) => p >= 1f ? p - MathF.Floor(p) : p;

    private static float Frac(float p) => p - MathF.Floor(p);

    /// <summary>
    /// Smooths an upward jump of 2 at phase 0 over one sample either side. The correction climbs
    /// from 0 to 1 just before the edge, flips to -1 and returns to 0 after it. Callers subtract it
    /// for downward jumps. A step of zero matches neither window for a phase below 1, so nothing is
    /// divided by it.
    /// </summary>
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
