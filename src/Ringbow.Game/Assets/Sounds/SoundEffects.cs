/*
 * Synthesizes the short game effects. Each method opens an EffectCanvas of a fixed length in
 * seconds, layers tones on it and returns the samples from Finish. A tone is given its start,
 * length, pitch, instrument and, optionally, gain; noise layers pass pitch 0 and set FixedHz on
 * the instrument instead. The canvas must outlast the start, length and release of its
 * longest-running tone, so lengthen it along with the tones.
 */
namespace Ringbow.Game.Sounds;

/// <summary>The one-shot game effects, built from layered voices.</summary>
public static class SoundEffects
{
    /// <summary>
    /// Base for percussive layers: sustain is 0, so the sound is gone after attack plus decay, and
    /// callers mostly pass a decay close to the tone's length. Volume is 1, which leaves the
    /// balance between layers to the gain given to Tone.
    /// </summary>
    private static Instrument Voice(Waveform wave, float decay, float attack = 0.001f) => new()
    {
        Wave = wave, Envelope = new(attack, decay, 0f, 0.02f), Volume = 1f, Gate = 1f,
    };

    /// <summary>
    /// The noise layer starts 0.02 s late with a slower 0.05 s attack, so it swells in behind the
    /// two pitched layers.
    /// </summary>
    public static float[] Bow(int sampleRate) => new EffectCanvas(0.42f, sampleRate)
        .Tone(0f, 0.3f, 196f, Voice(Waveform.Saw, 0.3f) with
        {
            LowPass = 3200f, LowPassEnd = 500f, Sweep = -2f, SweepTime = 0.25f,
            VibratoDepth = 0.4f, VibratoRate = 16f,
        }, 0.8f)
        .Tone(0f, 0.16f, 392f, Voice(Waveform.Triangle, 0.16f), 0.4f)
        .Tone(0.02f, 0.3f, 0f, Voice(Waveform.Noise, 0.26f, 0.05f) with
        {
            FixedHz = 1e6f, HighPass = 700f, LowPass = 6000f, LowPassEnd = 900f,
        }, 0.3f)
        .Finish();

    /// <summary>
    /// The upward sweep ends at 0.14 s, before the tone's 0.2 s are over, so the top pitch is held
    /// while it fades.
    /// </summary>
    public static float[] Jump(int sampleRate) => new EffectCanvas(0.24f, sampleRate)
        .Tone(0f, 0.2f, 250f, Voice(Waveform.Square, 0.2f) with
        {
            Duty = 0.25f, Sweep = 14f, SweepTime = 0.14f, LowPass = 5000f,
        })
        .Finish();

    /// <summary>
    /// Unlike the other effects here, this one passes its own drive to Finish.
    /// </summary>
    public static float[] Hurt(int sampleRate) => new EffectCanvas(0.3f, sampleRate)
        .Tone(0f, 0.24f, 150f, Voice(Waveform.Sine, 0.24f) with { Sweep = -20f, SweepTime = 0.16f })
        .Tone(0f, 0.14f, 0f, Voice(Waveform.Noise, 0.14f) with
        {
            FixedHz = 3500f, LowPass = 6000f, LowPassEnd = 700f,
        }, 0.7f)
        .Tone(0f, 0.12f, 95f, Voice(Waveform.Square, 0.12f) with
        {
            Sweep = -12f, SweepTime = 0.1f, LowPass = 1600f,
        }, 0.4f)
        .Finish(drive: 2.5f);

    public static float[] Tick(int sampleRate) => new EffectCanvas(0.09f, sampleRate)
        .Tone(0f, 0.06f, 1600f, Voice(Waveform.Square, 0.06f) with
        {
            Sweep = -5f, SweepTime = 0.04f, LowPass = 8000f,
        }, 0.6f)
        .Tone(0f, 0.025f, 0f, Voice(Waveform.Noise, 0.025f) with { FixedHz = 1e6f, HighPass = 3000f }, 0.5f)
        .Finish();

    /// <summary>
    /// The last layer enters at 0.05 s, while the first still sounds until 0.09 s, so the two
    /// overlap without a gap.
    /// </summary>
    public static float[] Pop(int sampleRate) => new EffectCanvas(0.24f, sampleRate)
        .Tone(0f, 0.09f, 900f, Voice(Waveform.Sine, 0.09f) with { Sweep = -26f, SweepTime = 0.07f })
        .Tone(0f, 0.1f, 0f, Voice(Waveform.Noise, 0.1f) with
        {
            FixedHz = 1e6f, LowPass = 3000f, LowPassEnd = 600f,
        }, 0.5f)
        .Tone(0.05f, 0.15f, 520f, Voice(Waveform.Square, 0.15f) with
        {
            Duty = 0.25f, Sweep = -19f, SweepTime = 0.15f, LowPass = 4000f,
        }, 0.3f)
        .Finish();

    /// <summary>
    /// The first note has full sustain and a release of only 0.008 s, so it stays level and then
    /// stops quickly as the second begins at 0.075 s. The second keeps the chime's 0.36 s decay and
    /// rings out.
    /// </summary>
    public static float[] Coin(int sampleRate)
    {
        var chime = new Instrument
        {
            Wave = Waveform.Square, LowPass = 5000f, Envelope = new(0.001f, 0.36f, 0f, 0.02f),
            Volume = 1f, Gate = 1f,
        };
        return new EffectCanvas(0.5f, sampleRate)
            .Tone(0f, 0.075f, Note.Frequency(83), chime with { Envelope = new(0.001f, 0f, 1f, 0.008f) }, 0.8f)
            .Tone(0.075f, 0.38f, Note.Frequency(88), chime)
            .Finish();
    }

    public static float[] Chest(int sampleRate)
    {
        // This envelope replaces the one made by Voice, adding a sustain of 0.35 so that the low
        // sound does not die out before the sparkle begins.
        var canvas = new EffectCanvas(0.57f, sampleRate)
            .Tone(0f, 0.22f, 105f, Voice(Waveform.Saw, 0.2f, 0.02f) with
            {
                Envelope = new(0.02f, 0.2f, 0.35f, 0.05f), Sweep = 5f, SweepTime = 0.22f,
                VibratoDepth = 1.5f, VibratoRate = 23f, LowPass = 1800f,
            }, 0.45f);
        int[] sparkle = { 88, 92, 95, 100 };
        for (int i = 0; i < sparkle.Length; i++)
        {
            // Notes start at 0.2, 0.26, 0.32 and 0.38 s and last 0.17 s, so up to three ring
            // together. The last ends at 0.55 s, which with its 0.02 s release just fills the 0.57
            // s canvas.
            float at = 0.2f + i * 0.06f;
            canvas.Tone(at, 0.17f, Note.Frequency(sparkle[i]), Voice(Waveform.Sine, 0.17f), 0.35f)
                .Tone(at, 0.08f, Note.Frequency(sparkle[i]) * 2f, Voice(Waveform.Triangle, 0.08f), 0.1f);
        }
        return canvas.Finish();
    }

    public static float[] Item(int sampleRate)
    {
        var canvas = new EffectCanvas(0.52f, sampleRate);
        int[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Early notes last 0.07 s against a step of 0.055 s and so overlap slightly; the last
            // rings for 0.26 s and alone gets vibrato.
            bool last = i == notes.Length - 1;
            float decay = last ? 0.26f : 0.07f;
            // The result of Tone is dropped here, so the loop relies on Tone changing the canvas
            // itself. The triangle doubles the note twelve steps lower.
            canvas.Tone(i * 0.055f, decay, Note.Frequency(notes[i]), Voice(Waveform.Square, decay) with
            {
                Duty = 0.125f, LowPass = 6000f, VibratoDepth = last ? 0.2f : 0f, VibratoRate = 7f,
            }, 0.7f)
                .Tone(i * 0.055f, decay, Note.Frequency(notes[i] - 12), Voice(Waveform.Triangle, decay), 0.4f);
        }
        return canvas.Finish();
    }

    /// <summary>
    /// The second voice sits just off a 3:2 ratio, 452 Hz against 300, and wobbles at 27 instead of
    /// 19 times a second, so the two drift against each other while rising by the same sweep.
    /// </summary>
    public static float[] Teleport(int sampleRate) => new EffectCanvas(0.56f, sampleRate)
        .Tone(0f, 0.5f, 300f, Voice(Waveform.Sine, 0.42f, 0.08f) with
        {
            Sweep = 24f, SweepTime = 0.5f, VibratoDepth = 0.6f, VibratoRate = 19f,
        }, 0.6f)
        .Tone(0.02f, 0.5f, 452f, Voice(Waveform.Square, 0.42f, 0.1f) with
        {
            Duty = 0.25f, Sweep = 24f, SweepTime = 0.5f, VibratoDepth = 0.5f, VibratoRate = 27f, LowPass = 5000f,
        }, 0.22f)
        .Tone(0.05f, 0.48f, 0f, Voice(Waveform.Noise, 0.3f, 0.18f) with { FixedHz = 1e6f, HighPass = 5000f }, 0.2f)
        .Finish();

    public static float[] Click(int sampleRate) => new EffectCanvas(0.05f, sampleRate)
        .Tone(0f, 0.03f, 1200f, Voice(Waveform.Square, 0.03f) with { LowPass = 6000f }, 0.7f)
        .Tone(0f, 0.012f, 2400f, Voice(Waveform.Sine, 0.012f), 0.4f)
        .Finish();

    /// <summary>
    /// The tone's sweep takes 0.72 s, longer than its 0.55 s length, so the pitch is still falling
    /// during the 0.2 s release.
    /// </summary>
    public static float[] Comet(int sampleRate) => new EffectCanvas(0.8f, sampleRate)
        .Tone(0f, 0.5f, 0f, new Instrument
        {
            Wave = Waveform.Noise, FixedHz = 1e6f, HighPass = 150f, LowPass = 7000f, LowPassEnd = 300f,
            Envelope = new(0.22f, 0.3f, 0.7f, 0.26f), Volume = 1f, Gate = 1f,
        })
        .Tone(0f, 0.55f, 1700f, new Instrument
        {
            Wave = Waveform.Sine, Sweep = -28f, SweepTime = 0.72f, VibratoDepth = 0.2f, VibratoRate = 9f,
            Envelope = new(0.15f, 0.4f, 0.6f, 0.2f), Volume = 0.3f, Gate = 1f,
        })
        .Finish();

    /// <summary>A struck metal bar: inharmonic partials, upper ones dying first.</summary>
    public static float[] Cage(int sampleRate)
    {
        // The three arrays are read by the same index and must keep equal lengths. With a base of
        // 520 Hz the partials lie near 520, 1433, 2810 and 4645 Hz.
        float[] ratios = { 1f, 2.756f, 5.404f, 8.933f };
        float[] gains = { 0.6f, 0.42f, 0.3f, 0.18f };
        float[] decays = { 0.54f, 0.4f, 0.24f, 0.13f };
        var canvas = new EffectCanvas(0.56f, sampleRate);
        for (int i = 0; i < ratios.Length; i++)
            canvas.Tone(0f, decays[i], 520f * ratios[i], Voice(Waveform.Sine, decays[i]) with { DetuneCents = 5f }, gains[i]);
        // A 0.012 s burst of noise on top of the partials gives the moment of impact.
        canvas.Tone(0f, 0.012f, 0f, Voice(Waveform.Noise, 0.012f) with { FixedHz = 1e6f, HighPass = 2000f }, 0.5f);
        return canvas.Finish();
    }
}
