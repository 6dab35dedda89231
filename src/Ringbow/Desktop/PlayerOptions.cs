using Ringbow.Platform.Storage;

namespace Ringbow.Desktop;

/// <summary>The window's place on the desktop: top-left corner and size, in screen pixels.</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height);

/// <summary>
/// The player's options and the window's memory, kept in the stored settings under keys of their own
/// ("options.", "window."), which the game's progress keys never use. Values read back are checked:
/// a missing, mistyped or out-of-range value reads as its default. Each change is saved at once.
/// </summary>
public sealed class PlayerOptions
{
    public const string MusicVolumeKey = "options.musicVolume";
    public const string EffectsVolumeKey = "options.effectsVolume";
    public const string FullscreenKey = "options.fullscreen";
    public const string FrameStatsKey = "options.frameStats";
    public const string WindowXKey = "window.x";
    public const string WindowYKey = "window.y";
    public const string WindowWidthKey = "window.width";
    public const string WindowHeightKey = "window.height";

    /// <summary>Volumes move in tenths.</summary>
    public const float VolumeStep = 0.1f;
    public const int MinWidth = 320, MinHeight = 200, MaxSide = Ringbow.Options.MaxWindowSide;

    private readonly SettingsStore _store;

    public PlayerOptions(SettingsStore store)
    {
        _store = store;
        Keys = new KeyBindings(store);
    }

    /// <summary>The keyboard's walk, jump and pause keys.</summary>
    public KeyBindings Keys { get; }

    /// <summary>Music level, 0 to 1 (1 plays the music as it was made).</summary>
    public float MusicVolume
    {
        get => Volume(MusicVolumeKey);
        set => SetVolume(MusicVolumeKey, value);
    }

    /// <summary>Sound-effect level, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => Volume(EffectsVolumeKey);
        set => SetVolume(EffectsVolumeKey, value);
    }

    public bool Fullscreen
    {
        get => _store.GetInt(FullscreenKey, 0) == 1;
        set => Save(() => _store.SetInt(FullscreenKey, value ? 1 : 0));
    }

    public bool FrameStats
    {
        get => _store.GetInt(FrameStatsKey, 0) == 1;
        set => Save(() => _store.SetInt(FrameStatsKey, value ? 1 : 0));
    }

    /// <summary>Where the window last stood while it was not fullscreen, if that was stored whole and sane.</summary>
    public WindowGeometry? Window
    {
        get
        {
            if (!_store.HasKey(WindowWidthKey) || !_store.HasKey(WindowHeightKey)) return null;
            int w = _store.GetInt(WindowWidthKey, -1), h = _store.GetInt(WindowHeightKey, -1);
            if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
            const int Far = 1 << 20;
            int x = _store.GetInt(WindowXKey, int.MinValue), y = _store.GetInt(WindowYKey, int.MinValue);
            if (x is < -Far or > Far || y is < -Far or > Far) return null;
            return new WindowGeometry(x, y, w, h);
        }
        set
        {
            if (value is not { } g) return;
            Save(() =>
            {
                _store.SetInt(WindowXKey, g.X);
                _store.SetInt(WindowYKey, g.Y);
                _store.SetInt(WindowWidthKey, g.Width);
                _store.SetInt(WindowHeightKey, g.Height);
            });
        }
    }

    /// <summary>The loudness factor of a level: its square, so equal steps sound like equal steps.</summary>
    public static float Gain(float level) => Math.Clamp(level, 0f, 1f) * Math.Clamp(level, 0f, 1f);

    /// <summary>A level as the nearest tenth within 0 to 1; anything not a number is full.</summary>
    public static float Snap(float level)
        => float.IsFinite(level) ? MathF.Round(Math.Clamp(level, 0f, 1f) * 10f) / 10f : 1f;

    private float Volume(string key)
    {
        float v = _store.GetFloat(key, 1f);
        return float.IsFinite(v) && v is >= 0f and <= 1f ? Snap(v) : 1f;
    }

    private void SetVolume(string key, float value) => Save(() => _store.SetFloat(key, Snap(value)));

    private void Save(Action change)
    {
        change();
        _store.Save();
    }
}
