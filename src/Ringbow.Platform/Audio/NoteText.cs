namespace Ringbow.Platform.Audio;

/// <summary>
/// Parses compact note text: tokens "E5:0.5" (pitch:beats), "C4+E4+G4:4" (chord), "R:1" (rest);
/// "|" separators are ignored.
/// </summary>
public static class NoteText
{
    public static List<Note> Parse(string text, Instrument instrument, double startBeat = 0, float velocity = 1f)
    {
        var notes = new List<Note>();
        double beat = startBeat;
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
                continue;
            int colon = token.IndexOf(':');
            if (colon <= 0)
                throw new FormatException($"Bad note token '{token}'.");
            double length = double.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            string pitches = token[..colon];
            if (pitches != "R")
            {
                foreach (string pitch in pitches.Split('+'))
                    notes.Add(new Note(beat, length, Midi(pitch), instrument, velocity));
            }
            beat += length;
        }
        return notes;
    }

    /// <summary>MIDI number of a name like "C4", "F#3" or "Bb2" (C4 = 60).</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2)
            throw new FormatException($"Bad pitch '{name}'.");
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Bad pitch '{name}'."),
        };
        int i = 1;
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    /// <summary>MIDI numbers of a space-separated chord like "A3 C4 E4".</summary>
    public static int[] Chord(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Midi).ToArray();
}
