/*
 * Renders the day loop: the parsed melody goes to the echoed side of a LoopMix, the arpeggio, bass
 * and drums to the dry side, and the final call mixes both into samples. Melody, Harmony and Roots
 * must each keep covering sixteen bars, as the mix is sized at 64 beats, which is 32 s at 120 bpm.
 */
namespace Ringbow.Game.Sounds;

/// <summary>Bright C-major adventure loop, 120 bpm, 16 bars.</summary>
public static class DayTheme
{
    private const double Bpm = 120;
    private const int Bars = 16;

    private const string Melody =
        "G4:0.5 C5:0.5 E5:1 D5:0.5 C5:0.5 E5:0.5 G5:0.5 | D5:1.5 B4:0.5 G4:1 B4:0.5 D5:0.5 | " +
        "C5:0.5 E5:0.5 A5:1 G5:0.5 E5:0.5 C5:1 | F5:1.5 E5:0.5 D5:1 C5:1 | " +
        "G4:0.5 C5:0.5 E5:1 G5:0.5 A5:0.5 G5:1 | F5:0.5 E5:0.5 D5:1 B4:0.5 D5:0.5 G5:1 | " +
        "A5:1 G5:0.5 F5:0.5 E5:0.5 F5:0.5 A5:1 | G5:3 R:1 | " +
        "A4:0.5 C5:0.5 F5:1 E5:0.5 F5:0.5 A5:1 | G5:1.5 F5:0.5 D5:1 B4:1 | " +
        "E5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 E5:1 | A5:1.5 G5:0.5 E5:1 C5:1 | " +
        "F5:0.5 G5:0.5 A5:1 C6:1 A5:1 | B5:1 A5:0.5 G5:0.5 D5:1 G5:1 | " +
        "E5:1 G5:1 C6:2 | B5:0.5 A5:0.5 G5:0.5 F5:0.5 E5:0.5 D5:0.5 B4:0.5 G4:0.5";

    private static readonly int[][] Harmony = Patterns.Chords(
        "C4 E4 G4", "B3 D4 G4", "A3 C4 E4", "A3 C4 F4", "C4 E4 G4", "B3 D4 G4", "A3 C4 F4", "B3 D4 G4",
        "A3 C4 F4", "B3 D4 G4", "B3 E4 G4", "A3 C4 E4", "A3 C4 F4", "B3 D4 G4", "C4 E4 G4", "B3 D4 G4");

    /// <summary>
    /// Kept apart from Harmony because some of those chords are inverted: the second bar's B3 D4 G4
    /// has B lowest, while its bass is G2.
    /// </summary>
    private static readonly int[][] Roots = Patterns.Chords(
        "C2", "G2", "A2", "F2", "C2", "G2", "F2", "G2", "F2", "G2", "E2", "A2", "F2", "G2", "C2", "G2");

    public static float[] Render(int sampleRate)
    {
        var mix = new LoopMix(sampleRate, Bpm, Bars * 4);
        mix.Echoed.AddRange(NoteText.Parse(Melody, Instruments.PulseLead));
        // Step 3 reaches past the three notes of a chord, so a pattern edit depends on how
        // Patterns.Arpeggio extends chords.
        Patterns.Arpeggio(mix.Dry, Instruments.PulseArp, Harmony, new[] { 0, 1, 2, 3, 2, 1, 0, 1 }, 0.5);
        Patterns.Arpeggio(mix.Dry, Instruments.TriangleBass, Roots, new[] { 0, 1, 0, 1, 0, 1, 0, 1 }, 0.5);

        for (int bar = 0; bar < Bars; bar++)
        {
            double at = bar * 4;
            bool fill = bar % 8 == 7;
            DrumGrid.Add(mix.Dry, Instruments.Kick, fill ? "x.....x.x.x....." : "x.......x.....x.", at, 0.8f);
            // Both snare layers read this one string so that their hits coincide; the fill adds
            // two hits at the end of the bar.
            string snare = fill ? "....x.......x.xx" : "....x.......x...";
            DrumGrid.Add(mix.Dry, Instruments.SnareNoise, snare, at, 0.6f);
            DrumGrid.Add(mix.Dry, Instruments.SnareBody, snare, at, 0.6f);
            DrumGrid.Add(mix.Dry, Instruments.Hat, "o.x.o.x.o.x.o.x.", at, 0.7f);
        }
        // The echo is timed in beats, so it follows Bpm: 0.75 beat at 120 bpm is 0.375 s.
        return mix.Render(echoBeats: 0.75, feedback: 0.22f, taps: 2, drive: 1.2f);
    }
}
