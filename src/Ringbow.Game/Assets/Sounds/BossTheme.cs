/*
 * Builds the boss loop as raw samples: Render parses the text score into notes on a LoopMix, adds
 * the chord and bass patterns, lays the drums bar by bar, then mixes down. Melody, Harmony and
 * Roots each cover sixteen bars and must stay in step with Bars, because the mix length comes from
 * it: 16 bars of 4 beats at 144 bpm last about 26.7 s.
 */
namespace Ringbow.Game.Sounds;

/// <summary>Driving E-minor boss loop, 144 bpm, 16 bars of heavy bass and drums.</summary>
public static class BossTheme
{
    private const double Bpm = 144;
    private const int Bars = 16;

    private const string Melody =
        "E5:0.5 E5:0.5 G5:0.5 E5:0.5 B5:1 A5:0.5 G5:0.5 | E5:0.5 G5:0.5 C6:1 B5:0.5 G5:0.5 E5:1 | " +
        "F#5:0.5 F#5:0.5 A5:0.5 F#5:0.5 D6:1 C6:0.5 A5:0.5 | B5:1.5 A5:0.5 G5:0.5 F#5:0.5 D#5:1 | " +
        "E5:0.5 E5:0.5 G5:0.5 E5:0.5 B5:1 A5:0.5 B5:0.5 | C6:1 B5:0.5 A5:0.5 G5:1 E5:1 | " +
        "A5:0.5 G5:0.5 E5:0.5 C5:0.5 E5:0.5 A5:0.5 C6:1 | B5:2 D#6:1 B5:1 | " +
        "A5:1.5 B5:0.5 C6:1 A5:1 | G5:1.5 F#5:0.5 E5:1 B4:1 | C6:1.5 B5:0.5 A5:1 E5:1 | " +
        "F#5:1.5 G5:0.5 A5:1 D#5:1 | E5:0.5 G5:0.5 C6:0.5 G5:0.5 E6:1 D6:0.5 C6:0.5 | " +
        "D6:0.5 A5:0.5 F#5:0.5 A5:0.5 D6:1 C6:0.5 A5:0.5 | B5:0.5 F#5:0.5 D#5:0.5 F#5:0.5 B5:1 A5:1 | " +
        "G5:0.5 F#5:0.5 E5:0.5 D#5:0.5 F#5:1 B4:1";

    private static readonly int[][] Harmony = Patterns.Chords(
        "E3 B3 G4", "C3 G3 E4", "D3 A3 F#4", "B2 F#3 D#4", "E3 B3 G4", "C3 G3 E4", "A2 E3 C4", "B2 F#3 D#4",
        "A2 E3 C4", "E3 B3 G4", "A2 E3 C4", "B2 F#3 D#4", "C3 G3 E4", "D3 A3 F#4", "B2 F#3 D#4", "B2 F#3 D#4");

    /// <summary>
    /// One root per bar, changing together with Harmony and lying an octave below its lowest note,
    /// such as E2 under E3.
    /// </summary>
    private static readonly int[][] Roots = Patterns.Chords(
        "E2", "C2", "D2", "B1", "E2", "C2", "A1", "B1", "A1", "E2", "A1", "B1", "C2", "D2", "B1", "B1");

    public static float[] Render(int sampleRate)
    {
        var mix = new LoopMix(sampleRate, Bpm, Bars * 4);
        mix.Echoed.AddRange(NoteText.Parse(Melody, Instruments.BossLead));
        // Eight steps of 0.5 beat fill one bar. Step 1 lies past the single note of a Roots entry,
        // so this relies on Patterns.Arpeggio accepting such steps.
        Patterns.Arpeggio(mix.Dry, Instruments.SawBass, Roots, new[] { 0, 0, 1, 0, 0, 1, 0, 1 }, 0.5);
        Patterns.Arpeggio(mix.Dry, Instruments.Strings, Harmony, new[] { 0, 1, 2, 1 }, 1.0);

        for (int bar = 0; bar < Bars; bar++)
        {
            double at = bar * 4;
            // Counted from zero, bars 7 and 15 close the two eight-bar halves and get the fills;
            // the crash marks bars 0 and 8.
            bool fill = bar % 8 == 7;
            if (bar % 8 == 0)
                DrumGrid.Add(mix.Dry, Instruments.Crash, "x", at);
            DrumGrid.Add(mix.Dry, Instruments.Kick, fill ? "x..x..x.x.x....." : "x...x..xx...x...", at);
            string snare = fill ? "....x.......xxxx" : "....x.......x...";
            DrumGrid.Add(mix.Dry, Instruments.SnareNoise, snare, at, 0.9f);
            DrumGrid.Add(mix.Dry, Instruments.SnareBody, snare, at, 0.9f);
            DrumGrid.Add(mix.Dry, Instruments.Hat, "xoxoxoxoxoxoxoxo", at, 0.8f);
        }
        return mix.Render(echoBeats: 0.5, feedback: 0.18f, taps: 2, drive: 1.8f);
    }
}
