using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Storage;

namespace Ringbow;

/// <summary>Makes a world for the game from the command line: seed, settings file, content.</summary>
public static class GameSetup
{
    public const string FirstScene = "scene_menu";

    /// <summary>The level the benches measure.</summary>
    public const string FirstLevel = "scene_gameOff_01";

    public static World CreateWorld(Options options, ILog log, Platform.Audio.IAudioService? audio = null)
    {
        string path = options.SettingsPath ?? SettingsStore.DefaultPath(Environment.GetEnvironmentVariable);
        return CreateWorld(options.Seed ?? (ulong)Environment.TickCount64, new SettingsStore(path, log), log, audio);
    }

    /// <summary>A world for the game from a seed and its settings (a replay's come from its recording).</summary>
    public static World CreateWorld(ulong seed, SettingsStore settings, ILog log, Platform.Audio.IAudioService? audio = null)
    {
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Log = log,
            Settings = settings,
            Audio = audio,
        });
        GameContent.Register(world);
        return world;
    }

    /// <summary>Saves the world's settings at the end of a run; false, with one line saying so, when they could not be.</summary>
    public static bool SaveSettings(World world, TextWriter stderr)
    {
        if (world.Settings.Flush()) return true;
        stderr.WriteLine($"ringbow: the settings could not be saved to {world.Settings.Path} (the reason is above); exit code {ExitCodes.SettingsNotSaved}");
        return false;
    }

    /// <summary>The scene to start in (<paramref name="fallback"/> when none is given), or null with a message when the name is unknown.</summary>
    public static string? StartScene(World world, Options options, out string? error, string fallback = FirstScene)
    {
        error = null;
        string name = options.Scene ?? fallback;
        if (world.HasScene(name)) return name;
        error = $"unknown scene '{name}'; scenes: {string.Join(", ", world.SceneNames.Order(StringComparer.Ordinal))}";
        return null;
    }
}
