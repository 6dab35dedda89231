namespace Ringbow.Platform.Audio;

/// <summary>Collects the notes of a looping piece on a dry and an echoed bus and masters it.</summary>
public sealed class LoopMix
{
    private const float MusicPeak = 0.6f;
    private readonly Sequencer _sequencer;
    private readonly double _beats;

    public LoopMix(int sampleRate, double bpm, double beats)
    {
        SampleRate = sampleRate;
        _sequencer = new Sequencer(sampleRate, bpm);
        _beats = beats;
    }

    public int SampleRate { get; }
    public List<Note> Dry { get; } = new();
    public List<Note> Echoed { get; } = new();

    /// <summary>Sums the buses; a <paramref name="drive"/> above zero soft-clips the peaks for a denser mix.</summary>
    public float[] Render(double echoBeats = 0.75, float feedback = 0.35f, int taps = 3, float dampHz = 2500f,
        float drive = 0f)
    {
        float[] mix = _sequencer.Render(Dry, _beats, loop: true);
        if (Echoed.Count > 0)
        {
            float[] wet = _sequencer.Render(Echoed, _beats, loop: true);
            Mixing.EchoLoop(wet, _sequencer.SamplesFor(echoBeats), feedback, taps, dampHz, SampleRate);
            Mixing.Add(mix, wet);
        }
        if (drive > 0f)
        {
            Mixing.Normalize(mix, 1f);
            Mixing.Saturate(mix, drive);
        }
        Mixing.Normalize(mix, MusicPeak);
        return mix;
    }
}
