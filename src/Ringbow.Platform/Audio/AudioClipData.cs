/*
 * Holds a finished mono clip with its rate; the constructor rejects an empty path, a rate of zero
 * or less and null samples, so the duration can be divided out without a check.
 */
namespace Ringbow.Platform.Audio;

/// <summary>One generated sound: mono float samples in -1..1.</summary>
public sealed class AudioClipData
{
    public AudioClipData(string path, int sampleRate, float[] samples, bool isMusic)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        ArgumentNullException.ThrowIfNull(samples);
        Path = path;
        SampleRate = sampleRate;
        // Keeps the caller's array itself, so later writes to it change the clip.
        Samples = samples;
        IsMusic = isMusic;
    }

    public string Path { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>Music clips loop; effects play once.</summary>
    public bool IsMusic { get; }

    public float Seconds => Samples.Length / (float)SampleRate;
}
