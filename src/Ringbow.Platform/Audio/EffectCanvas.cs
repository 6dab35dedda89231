namespace Ringbow.Platform.Audio;

/// <summary>A fixed-length buffer that one-shot effects are layered into, in seconds.</summary>
public sealed class EffectCanvas
{
    private const float EffectPeak = 0.8f;
    private uint _voices;

    public EffectCanvas(float seconds, int sampleRate)
    {
        SampleRate = sampleRate;
        Samples = new float[(int)(seconds * sampleRate)];
    }

    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>Adds a voice starting at <paramref name="at"/>, held for <paramref name="held"/> seconds.</summary>
    public EffectCanvas Tone(float at, float held, float hz, Instrument instrument, float gain = 1f)
    {
        _voices++;
        ToneRenderer.Render(Samples, (int)(at * SampleRate), Math.Max(1, (int)(held * SampleRate)), hz,
            instrument, gain, SampleRate, wrap: false, seed: _voices * 2246822519u + 374761393u);
        return this;
    }

    /// <summary>Short edge fades, then peak normalisation.</summary>
    public float[] Finish(float drive = 0f)
    {
        if (drive > 0f)
        {
            Mixing.Normalize(Samples, 1f);
            Mixing.Saturate(Samples, drive);
        }
        Mixing.FadeEdges(Samples, SampleRate / 1000, SampleRate / 200);
        Mixing.Normalize(Samples, EffectPeak);
        return Samples;
    }
}
