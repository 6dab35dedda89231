using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Ringbow.Platform.Audio;

/// <summary>
/// The game's sounds and music, synthesized on first request and cached per bank.
/// Thread-safe.
/// </summary>
public sealed class SoundBank
{
    private const int WavHeaderBytes = 44;

    private readonly Dictionary<string, (bool IsMusic, Func<int, float[]> Make)> _recipes;
    private readonly Dictionary<string, AudioClipData> _cache = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public SoundBank(int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        _recipes = new(StringComparer.Ordinal)
        {
            ["Audios/aud_arco"] = (false, SoundEffects.Bow),
            ["Audios/aud_pulo"] = (false, SoundEffects.Jump),
            ["Audios/aud_dano"] = (false, SoundEffects.Hurt),
            ["Audios/aud_acerto"] = (false, SoundEffects.Tick),
            ["Audios/aud_morte"] = (false, SoundEffects.Pop),
            ["Audios/aud_moeda"] = (false, SoundEffects.Coin),
            ["Audios/aud_bau"] = (false, SoundEffects.Chest),
            ["Audios/aud_item"] = (false, SoundEffects.Item),
            ["Audios/aud_teleporte"] = (false, SoundEffects.Teleport),
            ["Audios/aud_clique"] = (false, SoundEffects.Click),
            ["Audios/aud_mecDano"] = (false, MechRoar.Render),
            ["Audios/aud_cometa"] = (false, SoundEffects.Comet),
            ["Audios/aud_gaiola"] = (false, SoundEffects.Cage),
            ["Audios/aud_dia"] = (true, DayTheme.Render),
            ["Audios/aud_noite"] = (true, NightTheme.Render),
            ["Audios/aud_mechFight"] = (true, BossTheme.Render),
            ["Audios/aud_menu"] = (true, MenuTheme.Render),
        };
        Paths = _recipes.Keys.ToArray();
    }

    public int SampleRate { get; }

    /// <summary>Every path this bank can generate.</summary>
    public IReadOnlyList<string> Paths { get; }

    public bool TryGet(string path, [MaybeNullWhen(false)] out AudioClipData clip)
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(path, out clip))
                return true;
            if (!_recipes.TryGetValue(path, out var recipe))
                return false;
            clip = new AudioClipData(path, SampleRate, recipe.Make(SampleRate), recipe.IsMusic);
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
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(WavHeaderBytes + 2 * i)..], ToPcm16(samples[i]));
        return wav;
    }

    private static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
            return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
