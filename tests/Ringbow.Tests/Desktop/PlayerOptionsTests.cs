/*
 * Checks how PlayerOptions keeps volumes, display flags and the window's geometry in a
 * SettingsStore, and what it makes of stored values that are out of range or incomplete. It also
 * covers how WindowPlacement picks a starting size and corner from the remembered geometry, the
 * monitors and the command line. Tests of saving use a settings.json in a temporary folder, and
 * the others an in-memory store, a game world's store or no store at all.
 */
using System.Text.Json;
using Ringbow.Desktop;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Storage;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Desktop;

public sealed class PlayerOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-options-").FullName;
    private string SettingsPath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Options_are_saved_at_once_and_read_back_by_the_next_start()
    {
        var options = new PlayerOptions(new SettingsStore(SettingsPath, new MemoryLog()));
        options.MusicVolume = 0.3f;
        // Volumes go by tenths, so 0.64 comes back as 0.6 below.
        options.EffectsVolume = 0.64f;
        options.Fullscreen = true;
        options.FrameStats = true;
        options.Window = new WindowGeometry(40, 60, 1000, 700);

        // A second store reads the same path while the first was never closed or told to save, so
        // each setter must already have reached the file.
        var again = new PlayerOptions(new SettingsStore(SettingsPath, new MemoryLog()));
        Assert.Equal(0.3f, again.MusicVolume);
        Assert.Equal(0.6f, again.EffectsVolume);
        Assert.True(again.Fullscreen);
        Assert.True(again.FrameStats);
        Assert.Equal(new WindowGeometry(40, 60, 1000, 700), again.Window);
    }

    // The stored keys the README names: a renamed one would reset every player's option without a word.
    [Fact]
    public void Options_are_stored_under_their_documented_keys()
    {
        var options = new PlayerOptions(new SettingsStore(SettingsPath, new MemoryLog()));
        options.MusicVolume = 0.3f;
        options.EffectsVolume = 0.6f;
        options.Fullscreen = true;
        options.FrameStats = true;
        options.Window = new WindowGeometry(40, 60, 1000, 700);

        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        var floats = doc.RootElement.GetProperty("floats");
        var ints = doc.RootElement.GetProperty("ints");
        // Compared to five places, because 0.3 as a float is not exactly 0.3 as a double.
        Assert.Equal(0.3, floats.GetProperty("options.musicVolume").GetDouble(), 5);
        Assert.Equal(0.6, floats.GetProperty("options.effectsVolume").GetDouble(), 5);
        Assert.Equal((1, 1), (ints.GetProperty("options.fullscreen").GetInt32(), ints.GetProperty("options.frameStats").GetInt32()));
        Assert.Equal((40, 60, 1000, 700), (ints.GetProperty("window.x").GetInt32(), ints.GetProperty("window.y").GetInt32(),
            ints.GetProperty("window.width").GetInt32(), ints.GetProperty("window.height").GetInt32()));
    }

    [Fact]
    public void Options_written_under_their_documented_keys_are_read()
    {
        // Written by hand, so reading is checked apart from writing: a key renamed on both sides
        // would still pass a round trip.
        File.WriteAllText(SettingsPath, """
            {"ints":{"options.fullscreen":1,"options.frameStats":1,"window.x":40,"window.y":60,"window.width":1000,"window.height":700},
             "floats":{"options.musicVolume":0.3,"options.effectsVolume":0.6},"strings":{}}
            """);
        var options = new PlayerOptions(new SettingsStore(SettingsPath, new MemoryLog()));
        Assert.Equal((0.3f, 0.6f, true, true), (options.MusicVolume, options.EffectsVolume, options.Fullscreen, options.FrameStats));
        Assert.Equal(new WindowGeometry(40, 60, 1000, 700), options.Window);
    }

    [Fact]
    public void A_fresh_store_plays_at_full_volume_windowed_with_nothing_remembered()
    {
        var options = new PlayerOptions(SettingsStore.InMemory(new MemoryLog()));
        Assert.Equal((1f, 1f, false, false), (options.MusicVolume, options.EffectsVolume, options.Fullscreen, options.FrameStats));
        Assert.Null(options.Window);
    }

    /// <summary>
    /// Out of range means full volume, not the nearest limit: -0.5 reads as 1, not as silence.
    /// 0.449 is in range and goes to its nearest tenth, 0.4.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(0.449f, 0.4f)]
    public void A_stored_volume_out_of_range_reads_as_full_and_others_as_their_tenth(float stored, float read)
    {
        var store = SettingsStore.InMemory(new MemoryLog());
        store.SetFloat("options.musicVolume", stored);
        Assert.Equal(read, new PlayerOptions(store).MusicVolume);
    }

    [Fact]
    public void A_stored_window_too_small_or_half_stored_is_not_remembered()
    {
        var store = SettingsStore.InMemory(new MemoryLog());
        // The height is fine, so the width of 10 alone must rule the window out. Deleting the
        // width afterwards leaves the half-stored case.
        store.SetInt("window.width", 10);
        store.SetInt("window.height", 700);
        Assert.Null(new PlayerOptions(store).Window);
        store.DeleteKey("window.width");
        Assert.Null(new PlayerOptions(store).Window);
    }

    [Fact]
    public void The_menu_clears_the_progress_but_keeps_the_options()
    {
        // Starts in another scene, so that going to the menu is a real change of scene, and the
        // options share the world's own store with the progress.
        var w = GameWorlds.New(scene_gameOff_01.Name);
        var options = new PlayerOptions(w.Settings);
        options.MusicVolume = 0.2f;
        options.Window = new WindowGeometry(1, 2, 800, 600);
        w.Settings.SetFloat("tempo", 12f);
        w.LoadScene(scene_menu.Name);
        w.Run(2);
        // The fallback of -1 tells a stored zero from a missing key: the menu must leave "tempo"
        // at 0, not delete it.
        Assert.Equal(0f, w.Settings.GetFloat("tempo", -1f));
        Assert.Equal(0.2f, options.MusicVolume);
        Assert.Equal(new WindowGeometry(1, 2, 800, 600), options.Window);
    }

    [Fact]
    public void Loudness_goes_with_the_square_of_the_level()
    {
        Assert.Equal(1f, PlayerOptions.Gain(1f));
        // Half the level gives 0.5 × 0.5 = 0.25 of the gain.
        Assert.Equal(0.25f, PlayerOptions.Gain(0.5f));
        Assert.Equal(0f, PlayerOptions.Gain(0f));
    }

    /// <summary>
    /// Side by side: the second monitor covers x from 1920 up to 3200 and is lower than the first,
    /// 1024 against 1080.
    /// </summary>
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Parse can return null, so the arguments given here must be ones it accepts.
    /// </summary>
    private static Options Args(params string[] args) => Options.Parse(args, out _)!;

    /// <summary>
    /// The window spans x 2000 to 3000 and y 100 to 800, wholly inside the second monitor, so
    /// nothing moves.
    /// </summary>
    [Fact]
    public void A_remembered_place_on_a_monitor_is_kept()
        => Assert.Equal((1000, 700, (2000, 100)), WindowPlacement.Choose(new WindowGeometry(2000, 100, 1000, 700), TwoMonitors, Args()));

    /// <summary>
    /// With no monitor under it the corner becomes null, and 2500 by 1400 is cut to the first
    /// monitor's 1920 by 1080.
    /// </summary>
    [Fact]
    public void A_remembered_place_off_every_monitor_is_dropped_and_the_size_fits_the_first()
        => Assert.Equal((1920, 1080, null), WindowPlacement.Choose(new WindowGeometry(5000, 3000, 2500, 1400), TwoMonitors, Args()));

    /// <summary>
    /// The corner at (2400, 500) picks the second monitor. Once cut to 1280 by 1024 the window
    /// fills it, so the only corner that fits is (1920, 0).
    /// </summary>
    [Fact]
    public void A_window_bigger_than_its_monitor_shrinks_and_moves_in_to_fit()
        => Assert.Equal((1280, 1024, (1920, 0)), WindowPlacement.Choose(new WindowGeometry(2400, 500, 1600, 1200), TwoMonitors, Args()));

    [Fact]
    public void The_command_line_size_wins_over_the_remembered_one()
    {
        // Only the width is given, so the height of 700 is still the remembered one. The asked
        // width is not cut to the monitor's 1920; x goes from 100 to 0 and y stays.
        var remembered = new WindowGeometry(100, 100, 1000, 700);
        // Wider than the monitor as asked: the corner moves in as far as it can.
        Assert.Equal((2560, 700, (0, 100)), WindowPlacement.Choose(remembered, TwoMonitors, Args("--width", "2560")));
        // With nothing remembered and nothing asked, the size is 1280 by 720 and no corner is
        // chosen.
        Assert.Equal((1280, 720, null), WindowPlacement.Choose(null, TwoMonitors, Args()));
    }
}
