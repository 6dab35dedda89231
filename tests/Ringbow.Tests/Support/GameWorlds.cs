using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.UI;

namespace Ringbow.Tests.Support;

/// <summary>Worlds running the game's own scenes.</summary>
public static class GameWorlds
{
    public static World New(string scene = "scene_gameOff_01", ulong seed = 1,
        Action<Ringbow.Platform.Storage.SettingsStore>? settings = null, (int W, int H)? pixels = null)
    {
        var world = new World(new WorldOptions { Seed = seed, Log = new MemoryLog(), RethrowHookErrors = true });
        settings?.Invoke(world.Settings);
        if (pixels is { } p) world.Screen.SetPixelSize(p.W, p.H);
        GameContent.Register(world);
        world.LoadSceneNow(scene);
        return world;
    }

    public static script_playerTudo Player(this World w) => w.FindWithTag("Player")!.GetComponent<script_playerTudo>()!;
    public static script_cameraTudo Rig(this World w) => w.Find("prefab_obj_camera")!.GetComponent<script_cameraTudo>()!;
    public static OnScreenStick Stick(this World w, string name) => w.Find(name)!.GetComponent<OnScreenStick>()!;

    /// <summary>Holds a stick pushed in a direction (fraction of its radius) for a number of frames.</summary>
    public static void Hold(this World w, string stick, Vector2 push, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            w.Stick(stick).Push(push);
            w.Step(TestWorlds.Dt);
        }
    }

    /// <summary>A one-frame touch on the screen point of an object, then a frame without touches.</summary>
    public static void TapOn(this World w, SceneObject target)
    {
        var sp = w.MainCamera()!.WorldToScreenPoint(target.Transform.Position + new Vector3(0f, 0.4f, 0f));
        w.Input.BeginFeed();
        w.Input.FeedDown(0, new Vector2(sp.X, sp.Y));
        w.Input.EndFeed();
        w.Step(TestWorlds.Dt);
        w.Input.BeginFeed();
        w.Input.EndFeed();
        w.Step(TestWorlds.Dt);
    }

    /// <summary>Takes the enemies out of a level and stops its waves, for tests about walking alone.</summary>
    public static World WithoutEnemies(this World w)
    {
        w.Run(1); // the director schedules its first wave in its start hook
        foreach (var e in w.FindAllWithTag("Inimigo")) w.Destroy(e);
        w.Find("prefab_obj_admGame")?.GetComponent<script_admGameOff>()?.CancelInvoke(nameof(script_admGameOff.SpawnInimigo));
        w.Run(1);
        return w;
    }
}
