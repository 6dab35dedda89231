using Ringbow.Net.Manifest;

namespace Ringbow.Game;

/// <summary>The manifest this build of the game publishes: its network templates and remote calls.</summary>
public static class GameManifest
{
    /// <summary>Built from a world of its own, as a server builds it.</summary>
    public static NetworkManifest Build()
    {
        var world = new World(new WorldOptions { Log = new MemoryLog() });
        GameContent.Register(world);
        return Of(world);
    }

    /// <summary>The manifest of a world that registered the game's content.</summary>
    public static NetworkManifest Of(World world) => ManifestBuilder.FromWorld(world, typeof(GameContent).Assembly);
}
