namespace Ringbow.Platform.Audio;

/// <summary>How one voice sounds. Frequencies in Hz, times in seconds, pitch offsets in semitones.</summary>
public sealed record Instrument
{
    public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>Pulse width of the square wave (0.5 = square).</summary>
    public float Duty { get; init; } = 0.5f;

    public Envelope Envelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.05f);
    public float Volume { get; init; } = 0.5f;

    /// <summary>Fraction of the written note length that is held before release.</summary>
    public float Gate { get; init; } = 0.9f;

    /// <summary>Plays its attack and decay in full whatever the note length (drums).</summary>
    public bool OneShot { get; init; }

    /// <summary>Plays this pitch whatever the note says (drums); 0 follows the note.</summary>
    public float FixedHz { get; init; }

    /// <summary>Pitch glide applied over <see cref="SweepTime"/>, then held.</summary>
    public float Sweep { get; init; }
    public float SweepTime { get; init; }

    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; }

    /// <summary>Second oscillator detuned by this many cents (0 = single oscillator).</summary>
    public float DetuneCents { get; init; }

    /// <summary>Two-pole low-pass cutoff at the voice start (0 = off).</summary>
    public float LowPass { get; init; }

    /// <summary>Low-pass cutoff reached at the end of the voice (0 = constant).</summary>
    public float LowPassEnd { get; init; }

    /// <summary>Two-pole high-pass cutoff (0 = off).</summary>
    public float HighPass { get; init; }
}
