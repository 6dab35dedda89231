/*
 * Renders the title loop without drums: pads and bass stay dry, while the music box and plucked
 * chords go through the echo. The four scores must each fill the 32 beats given to LoopMix, about
 * 26.7 s at 72 bpm.
 */
namespace Ringbow.Game.Sounds;

/// <summary>Short calm F-major title loop, 72 bpm, 8 bars of music box over a pad.</summary>
public static class MenuTheme
{
    private const double Bpm = 72;
    private const int Bars = 8;

    private const string Melody =
        "A5:2 C6:1 A5:1 | F5:3 D5:1 | D5:1 F5:1 Bb5:1.5 A5:0.5 | G5:3 R:1 | " +
        "A5:1 C6:1 F6:1.5 E6:0.5 | D6:2 A5:2 | Bb5:1 A5:1 G5:1 F5:1 | E5:1 G5:2 R:1";

    /// <summary>
    /// A plus sign joins notes that sound together, here one four-beat chord per bar.
    /// </summary>
    private const string Pads =
        "F3+A3+C4:4 D3+F3+A3:4 D3+F3+Bb3:4 E3+G3+C4:4 F3+A3+C4:4 D3+F3+A3:4 D3+F3+Bb3:4 E3+G3+C4:4";

    /// <summary>
    /// Two notes per bar, the chord's root and then its fifth, so sixteen entries cover eight bars.
    /// </summary>
    private const string Bass = "F2:2 C3:2 D2:2 A2:2 Bb1:2 F2:2 C2:2 G2:2 F2:2 C3:2 D2:2 A2:2 Bb1:2 F2:2 C2:2 G2:2";

    private static readonly int[][] Harmony = Patterns.Chords(
        "F3 A3 C4", "D3 F3 A3", "Bb3 D4 F4", "C4 E4 G4", "F3 A3 C4", "D3 F3 A3", "Bb3 D4 F4", "C4 E4 G4");

    public static float[] Render(int sampleRate)
    {
        var mix = new LoopMix(sampleRate, Bpm, Bars * 4);
        mix.Dry.AddRange(NoteText.Parse(Pads, Instruments.SoftPad));
        mix.Dry.AddRange(NoteText.Parse(Bass, Instruments.SoftBass, velocity: 0.8f));
        mix.Echoed.AddRange(NoteText.Parse(Melody, Instruments.MusicBox));
        Patterns.Arpeggio(mix.Echoed, Instruments.Pluck, Harmony, new[] { 0, 1, 2, 3, 4, 3, 2, 1 }, 0.5, velocity: 0.6f);
        return mix.Render(echoBeats: 1.0, feedback: 0.35f, taps: 3, dampHz: 2000f);
    }
}
