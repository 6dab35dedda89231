using Ringbow.Game;
using Ringbow.Net.Manifest;
using Ringbow.Platform;

namespace Ringbow.RoomServer;

/// <summary>The manifest this build of the game publishes: its network templates and remote calls.</summary>
public static class GameManifest
{
    public static NetworkManifest Build()
    {
        var world = new World(new WorldOptions { Log = new MemoryLog() });
        GameContent.Register(world);
        return ManifestBuilder.FromWorld(world, typeof(GameContent).Assembly);
    }
}
