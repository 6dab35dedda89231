/*
 * Holds the voices that the themes pass to NoteText, Patterns and DrumGrid. They are shared static
 * values, so changing one alters the themes that use it: the kick, snare and hat serve both the
 * day and boss loops. Drums carry their pitch in FixedHz, because DrumGrid.Add is given none,
 * while the melodic voices leave it unset and take their pitch from the notes. Envelope values run
 * attack, decay, sustain, release, with times in seconds.
 */
namespace Ringbow.Game.Sounds;

/// <summary>The instrument palette shared by the music.</summary>
public static class Instruments
{
    public static readonly Instrument Kick = new()
    {
        Wave = Waveform.Sine, FixedHz = 150f, Sweep = -24f, SweepTime = 0.09f,
        Envelope = new(0.001f, 0.22f, 0f, 0.02f), Volume = 0.8f, OneShot = true,
    };

    /// <summary>
    /// The noisy half of the snare. The themes play it together with SnareBody on the same pattern,
    /// so balance the two as one drum.
    /// </summary>
    public static readonly Instrument SnareNoise = new()
    {
        Wave = Waveform.Noise, FixedHz = 1e6f, HighPass = 900f, LowPass = 7000f,
        Envelope = new(0.001f, 0.16f, 0f, 0.02f), Volume = 0.8f, OneShot = true,
    };

    public static readonly Instrument SnareBody = new()
    {
        Wave = Waveform.Triangle, FixedHz = 210f, Sweep = -7f, SweepTime = 0.06f,
        Envelope = new(0.001f, 0.08f, 0f, 0.02f), Volume = 0.5f, OneShot = true,
    };

    public static readonly Instrument Hat = new()
    {
        Wave = Waveform.Noise, FixedHz = 1e6f, HighPass = 7000f,
        Envelope = new(0.001f, 0.04f, 0f, 0.01f), Volume = 0.3f, OneShot = true,
    };

    /// <summary>
    /// Copies Hat, then replaces the filters, envelope and volume; wave, FixedHz and OneShot still
    /// follow Hat. It must stay below Hat, as static fields are initialized in textual order.
    /// </summary>
    public static readonly Instrument Crash = Hat with
    {
        HighPass = 3500f, LowPass = 12000f, Envelope = new(0.002f, 1.4f, 0f, 0.05f), Volume = 0.2f,
    };

    public static readonly Instrument PulseLead = new()
    {
        Wave = Waveform.Square, Duty = 0.25f, LowPass = 5500f,
        Envelope = new(0.006f, 0.18f, 0.65f, 0.07f), Volume = 0.3f, Gate = 0.88f,
        VibratoDepth = 0.12f, VibratoRate = 5.5f,
    };

    public static readonly Instrument PulseArp = new()
    {
        Wave = Waveform.Square, Duty = 0.125f, LowPass = 3200f,
        Envelope = new(0.003f, 0.14f, 0.15f, 0.05f), Volume = 0.11f, Gate = 0.7f,
    };

    public static readonly Instrument TriangleBass = new()
    {
        Wave = Waveform.Triangle, LowPass = 2500f,
        Envelope = new(0.004f, 0.12f, 0.75f, 0.04f), Volume = 0.5f, Gate = 0.8f,
    };

    /// <summary>
    /// The slow 0.9 s attack suits four-beat chords, which last 3.33 s at 72 bpm and 3.75 s at 64.
    /// The 1.3 s release lets one chord fade beneath the next.
    /// </summary>
    public static readonly Instrument SoftPad = new()
    {
        Wave = Waveform.Saw, DetuneCents = 9f, LowPass = 900f,
        Envelope = new(0.9f, 0.8f, 0.75f, 1.3f), Volume = 0.22f, Gate = 1f,
    };

    public static readonly Instrument Flute = new()
    {
        Wave = Waveform.Triangle, DetuneCents = 5f, LowPass = 3500f,
        Envelope = new(0.06f, 0.4f, 0.75f, 0.45f), Volume = 0.3f, Gate = 0.92f,
        VibratoDepth = 0.15f, VibratoRate = 4.8f,
    };

    /// <summary>
    /// With no sustain the note simply dies away. Its 0.55 s decay outlasts the half-beat step of
    /// the calm themes, 0.42 s at 72 bpm, so neighbouring notes blur together.
    /// </summary>
    public static readonly Instrument Pluck = new()
    {
        Wave = Waveform.Triangle, LowPass = 3000f,
        Envelope = new(0.003f, 0.55f, 0f, 0.1f), Volume = 0.16f, Gate = 1f,
    };

    public static readonly Instrument MusicBox = new()
    {
        Wave = Waveform.Triangle, DetuneCents = 4f, LowPass = 6000f,
        Envelope = new(0.002f, 0.8f, 0f, 0.15f), Volume = 0.24f, Gate = 1f,
    };

    public static readonly Instrument SoftBass = new()
    {
        Wave = Waveform.Triangle, LowPass = 900f,
        Envelope = new(0.04f, 0.6f, 0.6f, 0.5f), Volume = 0.3f, Gate = 0.95f,
    };

    /// <summary>
    /// The low-pass closes from 1400 to 350 Hz, so a note starts bright and darkens.
    /// </summary>
    public static readonly Instrument SawBass = new()
    {
        Wave = Waveform.Saw, DetuneCents = 12f, LowPass = 1400f, LowPassEnd = 350f,
        Envelope = new(0.003f, 0.15f, 0.7f, 0.03f), Volume = 0.7f, Gate = 0.85f,
    };

    public static readonly Instrument BossLead = new()
    {
        Wave = Waveform.Square, Duty = 0.5f, DetuneCents = 7f, LowPass = 4500f,
        Envelope = new(0.005f, 0.2f, 0.7f, 0.06f), Volume = 0.26f, Gate = 0.9f,
        VibratoDepth = 0.1f, VibratoRate = 6f,
    };

    public static readonly Instrument Strings = new()
    {
        Wave = Waveform.Saw, DetuneCents = 10f, LowPass = 1800f,
        Envelope = new(0.04f, 0.4f, 0.6f, 0.2f), Volume = 0.1f, Gate = 0.95f,
    };
}
