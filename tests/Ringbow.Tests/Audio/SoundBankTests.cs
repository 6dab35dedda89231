/*
 * Checks that the game's sound bank offers the expected clips, that each one has sane samples,
 * length and loudness, and that clips turn into valid WAV bytes. Tests that only read clips share
 * one bank through a class fixture, because the bank renders a clip on first request and then
 * hands back the same object. Tests about caching, repeatability or other sample rates build banks
 * of their own, so earlier requests can't influence them. Small hand-made recipes and clips cover
 * the bank's own rules apart from the game's sounds.
 */
using System.Buffers.Binary;
using System.Text;
using Ringbow.Game.Sounds;
using Ringbow.Platform.Audio;
using Xunit;

namespace Ringbow.Tests.Audio;

/// <summary>One bank for the whole class, so each clip is synthesized once.</summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = GameSounds.Bank();

    /// <summary>
    /// Fails the test with the path in its message when the bank has no such clip, so callers can
    /// use the result without a null check.
    /// </summary>
    public AudioClipData Get(string path)
    {
        Assert.True(Bank.TryGet(path, out var clip), $"missing clip {path}");
        return clip;
    }
}

public sealed class SoundBankTests : IClassFixture<SoundBankFixture>
{
    /// <summary>
    /// The two path lists together are the expected contents of the bank. A clip added to the game
    /// must be added to one of them or PathsListEveryGameClipOnce fails, and being in this one also
    /// decides which length, peak and IsMusic value are expected.
    /// </summary>
    private static readonly string[] MusicPaths =
        { "Audios/aud_dia", "Audios/aud_noite", "Audios/aud_mechFight", "Audios/aud_menu" };

    private static readonly string[] EffectPaths =
    {
        "Audios/aud_arco", "Audios/aud_pulo", "Audios/aud_dano", "Audios/aud_acerto", "Audios/aud_morte",
        "Audios/aud_moeda", "Audios/aud_bau", "Audios/aud_item", "Audios/aud_teleporte", "Audios/aud_clique",
        "Audios/aud_mecDano", "Audios/aud_cometa", "Audios/aud_gaiola",
    };

    private readonly SoundBankFixture _fixture;

    public SoundBankTests(SoundBankFixture fixture) => _fixture = fixture;

    /// <summary>
    /// Builds a separate bank just to read its paths. That costs little, since listing paths
    /// renders nothing.
    /// </summary>
    public static TheoryData<string> AllPaths() => new(GameSounds.Bank().Paths);

    [Fact]
    public void PathsListEveryGameClipOnce()
    {
        var paths = GameSounds.Bank().Paths;
        // A repeated path would make the distinct count smaller than the full count. Both sides
        // are sorted in the next check, so the bank's own order doesn't matter here.
        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.Equal(MusicPaths.Concat(EffectPaths).Order(), paths.Order());
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void ClipSamplesAreFiniteInRangeAndAudible(string path)
    {
        AudioClipData clip = _fixture.Get(path);

        Assert.Equal(path, clip.Path);
        Assert.Equal(44100, clip.SampleRate);
        double sumSquares = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), $"{path} has a non-finite sample");
            Assert.InRange(s, -1f, 1f);
            // The squares are summed as doubles because a music clip has over a million samples
            // (24 s at 44100 is 1,058,400), and a float total that large would start losing the
            // small terms.
            sumSquares += s * (double)s;
        }
        double rms = Math.Sqrt(sumSquares / clip.Samples.Length);
        Assert.True(rms > 0.02, $"{path} is nearly silent (RMS {rms:F4})");
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void ClipLengthAndPeakMatchItsKind(string path)
    {
        AudioClipData clip = _fixture.Get(path);
        float peak = clip.Samples.Max(MathF.Abs);
        // The switch below takes the first arm that matches, so the music arm has to stay on top;
        // the last arm gives the short range to effects without one of their own.
        bool music = MusicPaths.Contains(path);

        Assert.Equal(music, clip.IsMusic);
        Assert.Equal(clip.Samples.Length / 44100f, clip.Seconds, 1e-4f);
        (float min, float max) = path switch
        {
            _ when music => (24f, 40f),
            "Audios/aud_mecDano" => (0.8f, 1.2f),
            "Audios/aud_cometa" => (0.6f, 1.0f),
            _ => (0.02f, 0.6f),
        };
        Assert.InRange(clip.Seconds, min, max);
        if (music)
            Assert.InRange(peak, 0.55f, 0.65f);
        else
            Assert.InRange(peak, 0.75f, 0.85f);
    }

    [Theory]
    [InlineData("Audios/aud_dia")]
    [InlineData("Audios/aud_noite")]
    [InlineData("Audios/aud_mechFight")]
    [InlineData("Audios/aud_menu")]
    public void MusicLoopJoinsWithoutAClick(string path)
    {
        // When the loop wraps, the last sample is followed by the first, so that jump is heard as
        // one more step of the wave. It is compared with the clip's average step, not a fixed
        // limit, because a busy tune has larger steps than a quiet one.
        float[] s = _fixture.Get(path).Samples;
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++)
            meanStep += Math.Abs(s[i] - s[i - 1]);
        // A clip of n samples has n - 1 steps between neighbours.
        meanStep /= s.Length - 1;

        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam < 4 * meanStep, $"{path} seam {seam:F4} vs mean step {meanStep:F4}");
    }

    [Theory]
    [InlineData("Audios/aud_dano")]
    [InlineData("Audios/aud_cometa")]
    [InlineData("Audios/aud_mechFight")]
    public void SamePathGivesIdenticalSamplesFromTwoBanks(string path)
    {
        // Each call makes a new bank, so both clips are really rendered and the arrays are
        // compared value by value. A recipe that drew on an unseeded random source would fail
        // here.
        Assert.True(GameSounds.Bank().TryGet(path, out var first));
        Assert.True(GameSounds.Bank().TryGet(path, out var second));
        Assert.Equal(first.Samples, second.Samples);
    }

    [Fact]
    public void TryGetReturnsTheCachedClip()
    {
        var bank = GameSounds.Bank();
        Assert.True(bank.TryGet("Audios/aud_moeda", out var first));
        Assert.True(bank.TryGet("Audios/aud_moeda", out var second));
        Assert.Same(first, second);
    }

    [Fact]
    public void A_bank_renders_a_recipe_once_on_first_request_and_keeps_its_music_flag()
    {
        int renders = 0;
        // The counter inside the first recipe shows when rendering happens: not in the
        // constructor, not when the paths are listed, and once for two requests.
        var bank = new SoundBank(new KeyValuePair<string, SoundRecipe>[]
        {
            new("Audios/aud_a", SoundRecipe.Music(rate => { renders++; return new float[rate / 100]; })),
            new("Audios/aud_b", SoundRecipe.Effect(rate => new float[1])),
        }, 8000);
        Assert.Equal(new[] { "Audios/aud_a", "Audios/aud_b" }, bank.Paths);
        Assert.Equal(0, renders);
        Assert.True(bank.TryGet("Audios/aud_a", out var a));
        Assert.True(bank.TryGet("Audios/aud_a", out _));
        Assert.Equal(1, renders);
        Assert.True(a.IsMusic);
        // The recipe receives the bank's sample rate, so 8000 / 100 gives 80 samples.
        Assert.Equal(80, a.Samples.Length);
        Assert.True(bank.TryGet("Audios/aud_b", out var b));
        Assert.False(b.IsMusic);
    }

    [Fact]
    public void A_bank_refuses_two_recipes_for_one_path()
    {
        // One recipe is an effect and the other is music, so the clash is on the path alone,
        // whatever the kind. The constructor itself throws, and its message names the path.
        var twice = new KeyValuePair<string, SoundRecipe>[]
        {
            new("Audios/aud_a", SoundRecipe.Effect(_ => new float[1])),
            new("Audios/aud_a", SoundRecipe.Music(_ => new float[1])),
        };
        var e = Assert.Throws<ArgumentException>(() => new SoundBank(twice));
        Assert.Contains("Audios/aud_a", e.Message);
    }

    [Theory]
    [InlineData("Audios/aud_nada")]
    [InlineData("aud_dia")]
    [InlineData("")]
    public void UnknownPathReturnsFalse(string path)
    {
        // Lookup needs the whole path: "aud_dia" fails although "Audios/aud_dia" exists. On
        // failure the out value is null.
        Assert.False(GameSounds.Bank().TryGet(path, out var clip));
        Assert.Null(clip);
    }

    [Theory]
    [InlineData(22050)]
    [InlineData(48000)]
    public void SampleRateChangesSampleCountNotDuration(int sampleRate)
    {
        Assert.True(GameSounds.Bank(sampleRate).TryGet("Audios/aud_moeda", out var clip));
        AudioClipData reference = _fixture.Get("Audios/aud_moeda");

        Assert.Equal(sampleRate, clip.SampleRate);
        // The clip may differ from the 44100 Hz one by up to a hundredth of a second, which at
        // 22050 Hz is about 220 samples.
        Assert.Equal(reference.Seconds, clip.Seconds, 0.01f);
    }

    [Fact]
    public void WavHeaderDescribesSixteenBitMonoPcm()
    {
        AudioClipData clip = _fixture.Get("Audios/aud_clique");
        byte[] wav = SoundBank.ToWav16(clip);
        // Each mono sample takes two bytes, and the samples follow a 44-byte header.
        int dataBytes = 2 * clip.Samples.Length;

        Assert.Equal(44 + dataBytes, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself: 44 +
        // data - 8 = 36 + data.
        Assert.Equal(36 + dataBytes, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second are rate times bytes per frame: 44100 * 2 = 88200. The next field is
        // the size of one frame, 2 bytes for a single 16-bit channel.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(dataBytes, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    /// <summary>
    /// The expected values follow from scaling by 32767, rounding and limiting: 0.5 gives 16383.5
    /// and so 16384, -0.25 gives -8191.75 and so -8192, and 1.5 stops at 32767. Full negative scale
    /// is -32767, not -32768.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.5f, 32767)]
    public void WavDataRoundTripsSampleValues(float sample, short expected)
    {
        // The tested sample sits between two known ones (0.1 * 32767 = 3276.7, stored as 3277), so
        // a value written at the wrong offset or spilling into its neighbour shows up.
        var clip = new AudioClipData("Audios/test", 8000, new[] { 0.1f, sample, -0.1f }, isMusic: false);
        byte[] wav = SoundBank.ToWav16(clip);

        Assert.Equal(3277, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44)));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
        Assert.Equal(-3277, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)));
    }
}
