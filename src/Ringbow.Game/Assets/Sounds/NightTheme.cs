/*
 * Renders the night loop from four scores that each span the same 32 beats, 30 s at 64 bpm. Pads
 * and bass stay dry; the flute and plucks share a long echo, 0.75 beat or about 0.70 s apart.
 */
namespace Ringbow.Game.Sounds;

/// <summary>Calm A-minor night loop, 64 bpm, 8 bars of pads, plucks and a sparse flute.</summary>
public static class NightTheme
{
    private const double Bpm = 64;
    private const int Bars = 8;

    private const string Melody =
        "R:1 E5:1 A5:1.5 B5:0.5 | C6:2 A5:2 | G5:3 R:1 | R:1 D5:1 G5:1 B5:1 | " +
        "A5:2 F5:1 D5:1 | E5:3 R:1 | R:1 C5:1 F5:1 A5:1 | G#5:3 R:1";

    private const string Pads =
        "A3+C4+E4:4 F3+A3+C4:4 G3+C4+E4:4 G3+B3+D4:4 F3+A3+D4:4 E3+A3+C4:4 F3+A3+C4:4 E3+G#3+B3:4";

    private const string Bass = "A2:4 F2:4 C3:4 G2:4 D2:4 A2:4 F2:4 E2:4";

    /// <summary>
    /// Follows the chords of Pads bar by bar, though often in another inversion; change both
    /// together, and Bass too. The closing E major chord, with its G#, leads back to the opening A
    /// minor when the loop restarts.
    /// </summary>
    private static readonly int[][] Harmony = Patterns.Chords(
        "A3 C4 E4", "F3 A3 C4", "C4 E4 G4", "G3 B3 D4", "D4 F4 A4", "A3 C4 E4", "F3 A3 C4", "E3 G#3 B3");

    public static float[] Render(int sampleRate)
    {
        var mix = new LoopMix(sampleRate, Bpm, Bars * 4);
        mix.Dry.AddRange(NoteText.Parse(Pads, Instruments.SoftPad));
        mix.Dry.AddRange(NoteText.Parse(Bass, Instruments.SoftBass));
        mix.Echoed.AddRange(NoteText.Parse(Melody, Instruments.Flute));
        Patterns.Arpeggio(mix.Echoed, Instruments.Pluck, Harmony, new[] { 0, 2, 3, 4, 5, 4, 3, 1 }, 0.5, velocity: 0.8f);
        return mix.Render(echoBeats: 0.75, feedback: 0.38f, taps: 3, dampHz: 1800f);
    }
}
