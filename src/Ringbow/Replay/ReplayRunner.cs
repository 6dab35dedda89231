using System.Globalization;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Storage;

namespace Ringbow.Replay;

/// <summary>
/// Runs a recording again without a window: the world made from its seed and settings (kept in memory,
/// nothing is saved), its start scene at its screen size, then every step with its recorded input at the
/// fixed frame time. Each error the world catches is named with its frame; the dump comes at the end.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Replays <c>--replay</c>'s recording headless; the exit code.</summary>
    public static int Run(Options options, TextWriter stderr) => HeadlessRunner.Run(options, stderr);

    /// <summary>The line a headless replay ends with.</summary>
    public static string Summary(World world)
        => string.Create(CultureInfo.InvariantCulture, $"replay: {world.FrameCount} steps, {world.ErrorCount} errors, scene {world.ActiveSceneName}");

    /// <summary>The line naming an error the world caught, with the frame it was caught in.</summary>
    public static string ErrorLine(World world, Exception e)
        => string.Create(CultureInfo.InvariantCulture, $"replay: error at frame {world.FrameCount}: {e.GetType().Name}: {e.Message}");

    /// <summary>
    /// The world a recording starts from, at its screen size, its scene not loaded yet; or null with the
    /// reason. Its two-player play (<paramref name="online"/>) is set up as the run's was, and is never
    /// reached: a replay stops before the step that went on the network. A recording made by another
    /// version of the game is replayed, with a warning.
    /// </summary>
    public static World? StartWorld(Recording recording, string path, ILog log, Platform.Audio.IAudioService? audio, Game.OnlinePlay online, out string? error)
    {
        error = null;
        var h = recording.Header;
        SettingsStore settings;
        try { settings = SettingsStore.FromSnapshot(h.Settings, log); }
        catch (FormatException e)
        {
            error = $"bad recording: {path}: {e.Message}";
            return null;
        }
        var world = GameSetup.CreateWorld(h.Seed, settings, log, audio, online);
        if (!world.HasScene(h.Scene))
        {
            error = $"bad recording: {path}: it starts in scene {LogText.Quote(h.Scene)}, which this game does not have";
            return null;
        }
        if (h.Version != GameVersion.Text)
            log.Warning($"replay: recorded by version {h.Version}, this is {GameVersion.Text}; the run may not come out the same");
        if (recording.TornLine is { } torn)
            log.Warning($"replay: the recording's last line was cut short (the run was killed while it was written) and is left out: {LogText.Quote(torn.Length > 200 ? torn[..200] : torn)}");
        if (!recording.Ended)
            log.Warning($"replay: the recording has no end line (the run did not close); it is replayed to its last input, step {recording.Steps - 1}");
        world.Screen.SetPixelSize(h.Width, h.Height);
        return world;
    }

    /// <summary>The steps a replay runs: all of them, or up to the first online one (the network's part was not recorded).</summary>
    public static long StepsToRun(Recording recording, ILog log)
    {
        if (recording.OnlineAt is not { } online) return recording.Steps;
        log.Warning($"replay: the run went on the network in step {online}; what the network brought was not recorded, so the replay stops before it");
        return online;
    }
}
