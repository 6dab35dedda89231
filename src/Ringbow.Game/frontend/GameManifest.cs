using Ringbow.Net.Manifest;
using Ringbow.Relay.Manifest;

namespace Ringbow.Game;

/// <summary>
/// The manifest this build of the game publishes: its network templates and remote calls. The game
/// plays online with <see cref="Published"/>, the data in GameManifest.txt that the room server is
/// built with too; a test checks that it is what <see cref="Build"/> finds in the code.
/// </summary>
public static class GameManifest
{
    /// <summary>The name of the manifest's file, beside this one, and of the resource it is embedded as.</summary>
    public const string FileName = "GameManifest.txt";

    /// <summary>The published manifest, read from the game's resources: no world is made for it.</summary>
    public static NetworkManifest Published() => NetworkManifest.FromResource(typeof(GameManifest).Assembly, FileName);

    /// <summary>What the code declares, found in a world of its own (costly: a world and the game's content).</summary>
    public static NetworkManifest Build()
    {
        var world = new World(new WorldOptions { Log = new MemoryLog() });
        GameContent.Register(world);
        return Of(world);
    }

    /// <summary>The manifest of a world that registered the game's content.</summary>
    public static NetworkManifest Of(World world) => ManifestBuilder.FromWorld(world, typeof(GameContent).Assembly);
}
