namespace Ringbow.Platform.Audio;

/// <summary>Step patterns: 'x' hit, 'o' soft hit, '.' rest; each step a sixteenth note.</summary>
public static class DrumGrid
{
    public const double StepBeats = 0.25;

    public static void Add(List<Note> notes, Instrument instrument, string grid, double startBeat, float velocity = 1f)
    {
        for (int i = 0; i < grid.Length; i++)
        {
            float hit = grid[i] switch { 'x' => 1f, 'o' => 0.55f, _ => 0f };
            if (hit > 0f)
                notes.Add(new Note(startBeat + i * StepBeats, StepBeats, 60, instrument, hit * velocity));
        }
    }
}
