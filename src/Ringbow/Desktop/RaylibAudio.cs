using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.Audio;

namespace Ringbow.Desktop;

/// <summary>
/// Plays the game's synthesized sounds through raylib. Effects load as sounds, with a few aliases so a
/// sound can overlap itself; music (a music clip, or a looping player) streams, looping, and must be
/// updated every frame. The player's music and effects levels scale every sound, and the music can be
/// ducked (while the game is paused). Without a sound device every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioService, IDisposable
{
    private const int VoicesPerEffect = 4;

    private sealed class Effect
    {
        public required Sound Source;
        public readonly List<Sound> Voices = new();
        public int Next;
    }

    private sealed class Stream
    {
        public required Music Music;
        // The stream decodes from this memory while it plays, so it stays allocated until unloaded.
        public required nint Data;
        // The volume its player asked for, before the player's level and the duck.
        public float Volume = 1f;
    }

    /// <summary>How far ducked music is turned down.</summary>
    public const float DuckGain = 0.3f;

    private readonly ILog _log;
    private readonly SoundBank _bank;
    private readonly Dictionary<string, Effect?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stream?> _streams = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioPlayer, string> _musicOf = new();
    private readonly Dictionary<AudioPlayer, Sound> _lastVoice = new();
    private readonly List<string> _playing = new();
    private readonly delegate* unmanaged[Cdecl]<nint, int> _alsaErrors;
    private bool _disposed;
    private float _musicGain = 1f, _effectsGain = 1f;
    private float _musicLevel = 1f, _effectsLevel = 1f;
    private bool _ducked;

    public RaylibAudio(ILog log, SoundBank? bank = null)
    {
        _log = log;
        _bank = bank ?? Game.Sounds.GameSounds.Bank(44100);
        _alsaErrors = QuietAlsa();
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log.Warning("no sound device: the game runs silent");
    }

    public bool Ready { get; }

    /// <summary>The player's levels (0 to 1), applied at once to what plays and to what comes.</summary>
    public void SetLevels(float music, float effects)
    {
        music = Math.Clamp(music, 0f, 1f);
        effects = Math.Clamp(effects, 0f, 1f);
        if (music == _musicLevel && effects == _effectsLevel) return;
        _musicLevel = music;
        _effectsLevel = effects;
        _musicGain = PlayerOptions.Gain(music);
        _effectsGain = PlayerOptions.Gain(effects);
        _log.Line($"audio: music volume {(int)MathF.Round(music * 100)}%, effects volume {(int)MathF.Round(effects * 100)}%");
        RefreshMusic();
    }

    /// <summary>Turns the music down (the game is paused) or back up.</summary>
    public bool Ducked
    {
        get => _ducked;
        set
        {
            if (_ducked == value) return;
            _ducked = value;
            RefreshMusic();
        }
    }

    private float MusicVolume(float asked) => Math.Clamp(asked, 0f, 1f) * _musicGain * (_ducked ? DuckGain : 1f);

    private void RefreshMusic()
    {
        if (!Ready || _disposed) return;
        foreach (var s in _streams.Values)
            if (s is not null) Raylib.SetMusicVolume(s.Music, MusicVolume(s.Volume));
    }

    // ALSA prints its own lines to stderr while the device is probed (dozens of them on a machine without
    // a sound card); the one line above says it all, so its error printer is muted while we run.
    private static delegate* unmanaged[Cdecl]<nint, int> QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint set)) return null;
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)set;
        setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
        return setHandler;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    public void Play(AudioPlayer player)
    {
        if (!Ready || _disposed || string.IsNullOrEmpty(player.Clip)) return;
        if (!_bank.TryGet(player.Clip, out var clip))
        {
            if (!_effects.ContainsKey(player.Clip)) _log.Warning($"no sound '{player.Clip}'");
            _effects[player.Clip] = null;
            return;
        }
        if (clip.IsMusic || player.Loop) PlayMusic(player, clip);
        else PlayEffect(player, clip);
    }

    private void PlayEffect(AudioPlayer player, AudioClipData clip)
    {
        var effect = EffectFor(clip);
        if (effect is null) return;
        // Take the next voice, so a quick repeat overlaps instead of cutting the last one off.
        Sound voice;
        if (effect.Voices.Count < VoicesPerEffect && AllBusy(effect))
        {
            voice = effect.Voices.Count == 0 ? effect.Source : Raylib.LoadSoundAlias(effect.Source);
            effect.Voices.Add(voice);
        }
        else
        {
            voice = effect.Voices[effect.Next % effect.Voices.Count];
            effect.Next++;
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(player.Volume, 0f, 1f) * _effectsGain);
        Raylib.PlaySound(voice);
        _lastVoice[player] = voice;
    }

    private static bool AllBusy(Effect effect)
    {
        foreach (var v in effect.Voices) if (!Raylib.IsSoundPlaying(v)) return false;
        return true;
    }

    private Effect? EffectFor(AudioClipData clip)
    {
        if (_effects.TryGetValue(clip.Path, out var known)) return known;
        byte[] wav = SoundBank.ToWav16(clip);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        Effect? effect = null;
        if (Raylib.IsWaveValid(wave))
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (Raylib.IsSoundValid(sound)) effect = new Effect { Source = sound };
        }
        if (effect is null) _log.Warning($"sound '{clip.Path}' did not load");
        _effects[clip.Path] = effect;
        return effect;
    }

    private void PlayMusic(AudioPlayer player, AudioClipData clip)
    {
        if (_musicOf.TryGetValue(player, out string? current) && current != clip.Path) StopMusic(player);
        var stream = StreamFor(clip);
        if (stream is null) return;
        stream.Volume = player.Volume;
        Raylib.SetMusicVolume(stream.Music, MusicVolume(stream.Volume));
        Raylib.PlayMusicStream(stream.Music);
        _musicOf[player] = clip.Path;
        if (!_playing.Contains(clip.Path)) _playing.Add(clip.Path);
    }

    private Stream? StreamFor(AudioClipData clip)
    {
        if (_streams.TryGetValue(clip.Path, out var known)) return known;
        byte[] wav = SoundBank.ToWav16(clip);
        nint data = (nint)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, wav.Length);
        Stream? stream = null;
        if (Raylib.IsMusicValid(music))
        {
            music.Looping = true;
            stream = new Stream { Music = music, Data = data };
        }
        else
        {
            NativeMemory.Free((void*)data);
            _log.Warning($"music '{clip.Path}' did not load");
        }
        _streams[clip.Path] = stream;
        return stream;
    }

    public void Stop(AudioPlayer player)
    {
        if (!Ready || _disposed) return;
        StopMusic(player);
        if (_lastVoice.Remove(player, out var voice)) Raylib.StopSound(voice);
    }

    private void StopMusic(AudioPlayer player)
    {
        if (!_musicOf.Remove(player, out string? path)) return;
        // Another player may still be playing the same stream.
        if (_musicOf.ContainsValue(path)) return;
        if (_streams.TryGetValue(path, out var stream) && stream is not null) Raylib.StopMusicStream(stream.Music);
        _playing.Remove(path);
    }

    public bool IsPlaying(AudioPlayer player)
    {
        if (!Ready || _disposed) return false;
        if (_musicOf.TryGetValue(player, out string? path) && _streams.TryGetValue(path, out var stream) && stream is not null)
            return Raylib.IsMusicStreamPlaying(stream.Music);
        return _lastVoice.TryGetValue(player, out var voice) && Raylib.IsSoundPlaying(voice);
    }

    /// <summary>Feeds the playing music streams; a stream only plays while it is fed.</summary>
    public void Update()
    {
        if (!Ready || _disposed) return;
        foreach (string path in _playing)
            if (_streams.TryGetValue(path, out var s) && s is not null) Raylib.UpdateMusicStream(s.Music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Ready)
        {
            if (_alsaErrors is not null) _alsaErrors(0);
            return;
        }
        foreach (var s in _streams.Values)
        {
            if (s is null) continue;
            Raylib.UnloadMusicStream(s.Music);
            NativeMemory.Free((void*)s.Data);
        }
        foreach (var e in _effects.Values)
        {
            if (e is null) continue;
            // Voice 0 is the sound itself; the rest are aliases of it.
            for (int i = 1; i < e.Voices.Count; i++) Raylib.UnloadSoundAlias(e.Voices[i]);
            Raylib.UnloadSound(e.Source);
        }
        _streams.Clear();
        _effects.Clear();
        _musicOf.Clear();
        _lastVoice.Clear();
        _playing.Clear();
        Raylib.CloseAudioDevice();
        if (_alsaErrors is not null) _alsaErrors(0);
    }
}
