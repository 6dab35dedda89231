/*
 * Turns named sound recipes into clips on demand and can encode a finished clip as WAV bytes. The
 * constructor gathers the recipes into a dictionary; TryGet runs a recipe when its path is first
 * asked for and serves the stored clip afterwards. The cache is shared state guarded by one lock,
 * while ToWav16 touches none of it and works only on the clip it is passed.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Ringbow.Platform.Audio;

/// <summary>How one clip is made: a function of the sample rate; music clips loop, effects play once.</summary>
public readonly record struct SoundRecipe(bool IsMusic, Func<int, float[]> Render)
{
    public static SoundRecipe Effect(Func<int, float[]> render) => new(false, render);
    public static SoundRecipe Music(Func<int, float[]> render) => new(true, render);
}

/// <summary>
/// Clips by resource path ("Audios/aud_..."), synthesized from the recipes it was given on first
/// request and cached per bank. Thread-safe.
/// </summary>
public sealed class SoundBank
{
    private const int WavHeaderBytes = 44;

    private readonly Dictionary<string, SoundRecipe> _recipes;
    private readonly Dictionary<string, AudioClipData> _cache = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>
    /// Rejects null recipes, rates under 8000, empty paths and repeated paths, so each entry in
    /// Paths has exactly one recipe. Paths keeps the order in which the recipes were supplied.
    /// </summary>
    public SoundBank(IEnumerable<KeyValuePair<string, SoundRecipe>> recipes, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        _recipes = new(StringComparer.Ordinal);
        var paths = new List<string>();
        foreach (var (path, recipe) in recipes)
        {
            ArgumentException.ThrowIfNullOrEmpty(path, nameof(recipes));
            if (!_recipes.TryAdd(path, recipe)) throw new ArgumentException($"two recipes for '{path}'", nameof(recipes));
            paths.Add(path);
        }
        Paths = paths;
    }

    public int SampleRate { get; }

    /// <summary>Every path this bank can generate.</summary>
    public IReadOnlyList<string> Paths { get; }

    /// <summary>
    /// Rendering happens inside the lock, so callers racing for one path get the same clip
    /// instance, and requests for other paths wait meanwhile. If a recipe throws, nothing is cached
    /// and the next request runs it again.
    /// </summary>
    public bool TryGet(string path, [MaybeNullWhen(false)] out AudioClipData clip)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(path, out clip))
                return true;
            if (!_recipes.TryGetValue(path, out var recipe))
                return false;
            clip = new AudioClipData(path, SampleRate, recipe.Render(SampleRate), recipe.IsMusic);
            _cache[path] = clip;
            return true;
        }
    }

    /// <summary>Encodes a clip as a 16-bit mono PCM RIFF/WAVE file.</summary>
    public static byte[] ToWav16(AudioClipData clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float[] samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var wav = new byte[WavHeaderBytes + dataBytes];
        Span<byte> span = wav;

        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36 header bytes plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: two per mono sample, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(WavHeaderBytes + 2 * i)..], ToPcm16(samples[i]));
        return wav;
    }

    /// <summary>
    /// Clamp lets NaN through, hence the separate test. Scaling by 32767 keeps the ends symmetric:
    /// -1 becomes -32767 and 1 becomes 32767, and louder mixes flatten there.
    /// </summary>
    private static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
            return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
