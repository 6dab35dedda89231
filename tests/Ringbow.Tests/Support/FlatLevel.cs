using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;

namespace Ringbow.Tests.Support;

/// <summary>A small level: one long flat leg on side 1 with a one-unit ledge at x 6..9, the player at x 0.</summary>
public static class FlatLevel
{
    public static World New(Action<World>? extra = null, string name = "flat", Vector3? playerAt = null)
    {
        var world = new World(new WorldOptions { Log = new MemoryLog(), RethrowHookErrors = true });
        GameContent.Register(world);
        world.RegisterScene(name, w =>
        {
            var adm = LevelKit.Director(w);
            LevelKit.Ground(w, 1, -30f, 30f, 0f);
            LevelKit.Ground(w, 1, 6f, 9f, 1f, 1f);
            var rig = Templates.CameraRig.Build(w);
            var player = Templates.Player.Build(w);
            player.Transform.Position = playerAt ?? new Vector3(0f, 0.05f, 0f);
            rig.Transform.Position = new Vector3(player.Transform.Position.X, 0f, 0f);
            extra?.Invoke(w);
        });
        world.LoadSceneNow(name);
        world.Run(30); // settle on the ground
        return world;
    }
}
