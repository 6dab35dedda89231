/*
 * Synthesizes a single note and mixes it into a sample buffer. Render works out pitch, sweep,
 * vibrato and filter settings once, then loops over blocks of up to 256 samples: the oscillators
 * fill a scratch block, the filters shape it, and envelope and gain scale it as it is added.
 * Pitch, phase, filter and envelope progress carry over from block to block, so blocks must run in
 * order. Samples already in the buffer are kept, which is how notes overlap.
 */
using System.Runtime.CompilerServices;

namespace Ringbow.Platform.Audio;

/// <summary>Renders one voice of an instrument and adds it into a buffer, a block at a time.</summary>
public static class ToneRenderer
{
    private const int Block = 256;
    private const int VibratoStride = 16;

    /// <summary>
    /// Adds a voice starting at sample <paramref name="start"/>. With <paramref name="wrap"/> the part
    /// past the end continues at the buffer start (seamless loops); otherwise it is cut off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(
        float[] buffer, int start, int heldSamples, float hz, Instrument instrument,
        float velocity, int sampleRate, bool wrap, uint seed)
    {
        int length = buffer.Length;
        if (length == 0 || (!wrap && (start < 0 || start >= length)))
            return;
        if (instrument.FixedHz > 0f)
            hz = instrument.FixedHz;

        float rate = sampleRate;
        var envelope = new EnvelopeCursor(instrument.Envelope, heldSamples, sampleRate);
        int total = envelope.Length;
        // Trimming here means the unwrapped write position cannot pass the buffer end. A wrapped
        // voice keeps its full length and may lap a short buffer, adding onto its own earlier
        // samples.
        if (!wrap)
            total = Math.Min(total, length - start);
        float gain = instrument.Volume * velocity;

        var main = new Oscillator(instrument.Wave, instrument.Duty, seed);
        var second = new Oscillator(instrument.Wave, instrument.Duty, seed * 747796405u + 2891336453u, 0.37f);
        bool doubled = instrument.DetuneCents != 0f;
        float detune = MathF.Pow(2f, instrument.DetuneCents / 1200f);

        float step = hz / rate;
        int sweepSamples = instrument.SweepTime > 0f ? (int)(instrument.SweepTime * rate) : 0;
        // Per-sample factor that compounds to the whole sweep: 12 semitones over 100 samples gives
        // 2^(1/100) each time, so the step has doubled after 100 multiplications.
        float sweepRatio = sweepSamples > 0 ? MathF.Pow(2f, instrument.Sweep / 12f / sweepSamples) : 1f;
        bool vibrato = instrument.VibratoDepth > 0f && instrument.VibratoRate > 0f;
        float vibratoDepth = MathF.Pow(2f, instrument.VibratoDepth / 12f) - 1f;
        float vibratoStep = instrument.VibratoRate / rate;
        float vibratoPhase = 0f;

        bool lowPass = instrument.LowPass > 0f;
        float cutoff = instrument.LowPass;
        // Per-block factor that takes the cutoff from LowPass to LowPassEnd over the voice. With
        // 1024 samples, 1000 falling to 250 gives 0.25^(256/1024), about 0.707 per block. Because
        // total is already trimmed, a voice cut short still makes the whole glide, only faster.
        float cutoffRatio = lowPass && instrument.LowPassEnd > 0f
            ? MathF.Pow(instrument.LowPassEnd / instrument.LowPass, (float)Block / Math.Max(total, 1))
            : 1f;
        var lp1 = new OnePole(cutoff, sampleRate);
        var lp2 = new OnePole(cutoff, sampleRate);
        bool highPass = instrument.HighPass > 0f;
        var hp1 = new OnePole(instrument.HighPass, sampleRate);
        var hp2 = hp1;

        Span<float> steps = stackalloc float[Block];
        Span<float> wave = stackalloc float[Block];
        Span<float> extra = stackalloc float[Block];
        Span<float> level = stackalloc float[Block];

        // The remainder keeps the sign of start, so a wrapped start of -10 in 100 samples gives
        // -10 and is moved to 90.
        int index = start % length;
        if (index < 0)
            index += length;

        for (int pos = 0; pos < total; pos += Block)
        {
            int n = Math.Min(Block, total - pos);
            Span<float> st = steps[..n], w = wave[..n], lv = level[..n];

            // Chosen by the block's first sample, so a sweep ending mid-block finishes here: with
            // 300 sweep samples, the block at 256 still takes this path and the step stops
            // changing after sample 299.
            if (pos < sweepSamples)
            {
                // Gliding: one step per sample.
                float wobble = vibrato ? 1f + vibratoDepth * Oscillator.Sine(vibratoPhase) : 1f;
                for (int k = 0; k < n; k++)
                {
                    st[k] = step * wobble;
                    if (pos + k < sweepSamples)
                        step *= sweepRatio;
                }
                main.Fill(w, st);
                if (doubled)
                {
                    // The main oscillator has already used these steps, so they can be rescaled in
                    // place for the detuned one.
                    for (int k = 0; k < n; k++)
                        st[k] *= detune;
                    second.Fill(extra[..n], st);
                }
                vibratoPhase = Advance(vibratoPhase, vibratoStep * n);
            }
            else
            {
                // Vibrato is slow, so the step is held for VibratoStride samples at a time.
                int stride = vibrato ? VibratoStride : n;
                for (int k = 0; k < n; k += stride)
                {
                    int count = Math.Min(stride, n - k);
                    float s = vibrato ? step * (1f + vibratoDepth * Oscillator.Sine(vibratoPhase)) : step;
                    main.Fill(w.Slice(k, count), s);
                    if (doubled)
                        second.Fill(extra.Slice(k, count), s * detune);
                    vibratoPhase = Advance(vibratoPhase, vibratoStep * count);
                }
            }
            if (doubled)
            {
                for (int k = 0; k < n; k++)
                    w[k] = 0.5f * (w[k] + extra[k]);
            }

            if (lowPass)
            {
                OnePole.LowPass(w, ref lp1, ref lp2);
                if (cutoffRatio != 1f)
                {
                    cutoff *= cutoffRatio;
                    lp1.SetCutoff(cutoff, sampleRate);
                    lp2.SetCutoff(cutoff, sampleRate);
                }
            }
            if (highPass)
            {
                hp1.HighPass(w);
                hp2.HighPass(w);
            }

            envelope.Fill(lv);
            // Splits the block where the buffer ends: at index 950 of 1000, a 256-sample block
            // writes 50 samples, then 206 from the start.
            for (int k = 0; k < n;)
            {
                int run = Math.Min(n - k, length - index);
                Span<float> target = buffer.AsSpan(index, run);
                for (int j = 0; j < run; j++)
                    target[j] += w[k + j] * lv[k + j] * gain;
                k += run;
                index += run;
                if (index == length)
                    index = 0;
            }
        }
    }

    /// <summary>
    /// Keeps the phase in one cycle by dropping whole turns: 0.9 + 0.3 becomes 0.2.
    /// </summary>
    private static float Advance(float phase, float amount)
    {
        phase += amount;
        return phase - MathF.Floor(phase);
    }
}
