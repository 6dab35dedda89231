/*
 * Names the periodic shapes, plus noise, that oscillators are given.
 */
namespace Ringbow.Platform.Audio;

/// <summary>Oscillator shapes.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
