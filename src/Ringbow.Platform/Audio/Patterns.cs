namespace Ringbow.Platform.Audio;

/// <summary>Note generators for accompaniment figures.</summary>
public static class Patterns
{
    /// <summary>
    /// One bar per chord, playing chord tones in <paramref name="order"/>: index i is tone
    /// i mod n raised by i / n octaves; -1 rests.
    /// </summary>
    public static void Arpeggio(List<Note> into, Instrument instrument, IReadOnlyList<int[]> chords,
        int[] order, double stepBeats, double startBeat = 0, float velocity = 1f)
    {
        double barBeats = order.Length * stepBeats;
        for (int bar = 0; bar < chords.Count; bar++)
        {
            int[] chord = chords[bar];
            for (int k = 0; k < order.Length; k++)
            {
                int i = order[k];
                if (i < 0)
                    continue;
                int midi = chord[i % chord.Length] + 12 * (i / chord.Length);
                into.Add(new Note(startBeat + bar * barBeats + k * stepBeats, stepBeats, midi, instrument, velocity));
            }
        }
    }

    /// <summary>Chords written as space-separated names, one string per bar.</summary>
    public static int[][] Chords(params string[] bars) => bars.Select(NoteText.Chord).ToArray();
}
