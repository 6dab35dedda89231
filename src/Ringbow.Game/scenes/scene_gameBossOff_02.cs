namespace Ringbow.Game;

/// <summary>The second boss level: a flat ring with the tractor on the front leg.</summary>
public static class scene_gameBossOff_02
{
    public const string Name = "scene_gameBossOff_02";

    /// <summary>The tractor's arena catches an archer sinking below -4 and puts it back at -3.8.</summary>
    public static readonly FloorCatch Floor = new(-4f, -3.8f);

    public static void Build(World w)
    {
        var adm = LevelKit.Director(w);
        adm.piso = Floor;

        LevelKit.Ground(w, 1, -21f, 21f, 0f);
        LevelKit.Ground(w, 2, -1f, 41f, 0f);
        LevelKit.Ground(w, 3, -21f, 21f, 0f);
        LevelKit.Ground(w, 4, -1f, 41f, 0f);

        LevelKit.Corners(w);
        EnemySpawns.Place(w, Name);
        ChestSpawns.Place(w, Name);
        Teleporters.Place(w, Name);
        LevelKit.RigAndPlayer(w, 1, -10f);
        BossTemplates.Tractor(w, 1, 2f);
        LevelKit.HudFinish(w, adm, "BOSS 2");
    }
}
