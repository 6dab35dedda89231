namespace Ringbow.Game;

/// <summary>
/// The first online level: the first level's ring with its spawn points and chest spawn points, and no
/// archer of its own: each computer's online director spawns its own where it stands.
/// </summary>
public static class scene_gameOn_01
{
    public const string Name = "scene_gameOn_01";

    /// <summary>Where the archers are spawned: near the front leg's left end, with room to walk right before its gap.</summary>
    public const float PartidaAo = -16f;

    public static void Build(World w, OnlinePlay online)
    {
        var adm = LevelKit.DirectorOnline(w, LevelKit.OnLeg(1, PartidaAo, 0.05f), online);
        scene_gameOff_01.Anel(w);
        Scenery.Place(w, Name);
        EnemySpawns.Place(w, scene_gameOff_01.Name);
        ChestSpawns.Place(w, scene_gameOff_01.Name);
        var rig = Templates.CameraRig.Build(w);
        rig.Transform.Position = LevelKit.OnLeg(1, PartidaAo, 0f);
        LevelKit.HudFinish(w, adm, "ONLINE 1");
    }
}
