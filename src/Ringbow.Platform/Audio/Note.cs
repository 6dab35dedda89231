namespace Ringbow.Platform.Audio;

/// <summary>A note on the beat grid: start and length in beats, pitch as a MIDI number.</summary>
public readonly record struct Note(double Start, double Length, int Midi, Instrument Instrument, float Velocity = 1f)
{
    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
