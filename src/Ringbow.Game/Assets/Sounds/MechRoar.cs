/*
 * Synthesizes the one-second roar sample by sample, writing straight into the canvas's sample
 * array instead of adding tones. Each pass of the loop sets a gliding pitch, mixes the
 * oscillators, adds growl and rumble, darkens the result through two filters and shapes it with
 * Level; Finish then applies the drive.
 */
namespace Ringbow.Game.Sounds;

/// <summary>A low metallic roar: detuned saws ring-modulated at an inharmonic ratio, with a growl.</summary>
public static class MechRoar
{
    private const float Seconds = 1.0f;

    public static float[] Render(int sampleRate)
    {
        var canvas = new EffectCanvas(Seconds, sampleRate);
        float[] samples = canvas.Samples;
        float rate = sampleRate;

        var body = new Oscillator(Waveform.Saw, seed: 11);
        var fifth = new Oscillator(Waveform.Saw, seed: 12, phase: 0.3f);
        var sub = new Oscillator(Waveform.Square, seed: 13);
        var ring = new Oscillator(Waveform.Sine, seed: 14);
        var rumble = new Oscillator(Waveform.Noise, seed: 15);
        var rumbleFilter = new OnePole(450f, sampleRate);
        var lp1 = new OnePole(3000f, sampleRate);
        var lp2 = new OnePole(3000f, sampleRate);

        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / rate;
            // The pitch rises from 60 to 75 Hz in 0.15 s, then falls to 42 Hz at the end. Both
            // curves give 75 at the join, so there is no jump.
            float hz = t < 0.15f
                ? 60f * MathF.Pow(75f / 60f, t / 0.15f)
                : 75f * MathF.Pow(42f / 75f, (t - 0.15f) / (Seconds - 0.15f));
            float step = hz / rate;

            // Kept in a variable because the value is used twice and Next moves the oscillator on;
            // a second call would shift its pitch.
            float saw = body.Next(step);
            float x = 0.5f * saw + 0.35f * fifth.Next(step * 1.507f) + 0.3f * sub.Next(step * 0.5f);
            x += 0.55f * saw * ring.Next(step * 3.17f);
            // The growl swings the level between 0.55 and 1.45, 27 times a second. The rumble is
            // added afterwards and so escapes it.
            x *= 1f + 0.45f * MathF.Sin(2f * MathF.PI * 27f * t);
            x += 0.5f * rumbleFilter.LowPass(rumble.Next(2f));

            // Falls from 3200 to 600 Hz, passing about 1386 at half a second. It replaces the
            // filters' starting cutoff from the first sample on.
            float cutoff = 3200f * MathF.Pow(600f / 3200f, t / Seconds);
            lp1.SetCutoff(cutoff, sampleRate);
            lp2.SetCutoff(cutoff, sampleRate);
            x = lp2.LowPass(lp1.LowPass(x));

            samples[i] = x * Level(t);
        }
        return canvas.Finish(drive: 2f);
    }

    /// <summary>
    /// Rises for 0.05 s, holds, then falls as a square: at 0.775 s rest is 0.5 and the level 0.25.
    /// It reaches zero at Seconds and would climb again beyond it.
    /// </summary>
    private static float Level(float t)
    {
        const float attack = 0.05f, releaseStart = 0.55f;
        if (t < attack)
            return t / attack;
        if (t < releaseStart)
            return 1f;
        float rest = 1f - (t - releaseStart) / (Seconds - releaseStart);
        return rest * rest;
    }
}
