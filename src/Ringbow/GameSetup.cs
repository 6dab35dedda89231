using Ringbow.Game;
using Ringbow.Net.Client;
using Ringbow.Relay;
using Ringbow.Platform;
using Ringbow.Platform.Storage;

namespace Ringbow;

/// <summary>Makes a world for the game from the command line: seed, settings file, content.</summary>
public static class GameSetup
{
    public const string FirstScene = "scene_menu";

    /// <summary>The level the benches measure.</summary>
    public const string FirstLevel = "scene_gameOff_01";

    /// <summary>A world of the game; two-player play is off in it unless <paramref name="online"/> is given.</summary>
    public static World CreateWorld(Options options, ILog log, Platform.Audio.IAudioService? audio = null, OnlinePlay? online = null)
    {
        string path = options.SettingsPath ?? SettingsStore.DefaultPath(Environment.GetEnvironmentVariable);
        return CreateWorld(options.Seed ?? (ulong)Environment.TickCount64, new SettingsStore(path, log), log, audio, online);
    }

    /// <summary>A world for the game from a seed and its settings (a replay's come from its recording).</summary>
    public static World CreateWorld(ulong seed, SettingsStore settings, ILog log, Platform.Audio.IAudioService? audio = null, OnlinePlay? online = null)
    {
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Log = log,
            Settings = settings,
            Audio = audio,
        });
        GameContent.Register(world, online);
        return world;
    }

    /// <summary>
    /// Two-player play as the game runs it: the room client with the embedded server it starts when
    /// none answers on this computer, and the command line's --server.
    /// </summary>
    public static OnlinePlay OnlinePlay(Options options, ILog log) => OnlinePlay(options.Server, log);

    /// <summary>Two-player play with <paramref name="server"/> to connect to at once (null asks the player).</summary>
    public static OnlinePlay OnlinePlay(string? server, ILog log)
    {
        var manifest = GameManifest.Published();
        var client = new RoomClientOptions { EmbeddedRelay = RelayHost.Embedded(manifest, log) };
        return new OnlinePlay(manifest, client, server);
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
