namespace Ringbow.Platform.Audio;

/// <summary>Renders note lists at a tempo.</summary>
public sealed class Sequencer
{
    private readonly int _sampleRate;
    private readonly double _samplesPerBeat;

    public Sequencer(int sampleRate, double bpm)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(bpm, 0);
        _sampleRate = sampleRate;
        _samplesPerBeat = sampleRate * 60.0 / bpm;
    }

    public int SamplesFor(double beats) => (int)Math.Round(beats * _samplesPerBeat);

    /// <summary>
    /// Renders <paramref name="beats"/> beats of notes. When <paramref name="loop"/> is set, notes
    /// ringing past the end continue at the start so the clip loops without a seam.
    /// </summary>
    public float[] Render(IReadOnlyList<Note> notes, double beats, bool loop)
    {
        var buffer = new float[SamplesFor(beats)];
        RenderInto(buffer, notes, loop);
        return buffer;
    }

    /// <summary>Adds the notes into an existing buffer; each note gets its own noise seed.</summary>
    public void RenderInto(float[] buffer, IReadOnlyList<Note> notes, bool loop)
    {
        for (int i = 0; i < notes.Count; i++)
        {
            Note note = notes[i];
            int start = SamplesFor(note.Start);
            Instrument instrument = note.Instrument;
            int held = instrument.OneShot
                ? (int)((instrument.Envelope.AttackTime + instrument.Envelope.Decay) * _sampleRate)
                : SamplesFor(note.Length * instrument.Gate);
            uint seed = (uint)(i + 1) * 2654435761u;
            ToneRenderer.Render(buffer, start, Math.Max(1, held), Note.Frequency(note.Midi), instrument,
                note.Velocity, _sampleRate, loop, seed);
        }
    }
}
