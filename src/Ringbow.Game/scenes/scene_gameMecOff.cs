namespace Ringbow.Game;

/// <summary>The mech level: a day-and-night ring under stars and birds, the mech on the front leg, and a teleporter it leaves behind.</summary>
public static class scene_gameMecOff
{
    public const string Name = "scene_gameMecOff";

    public static void Build(World w)
    {
        var adm = LevelKit.Director(w);
        adm.cicloCD = 0.5f;
        adm.cicloOffset = 0.05f;
        LevelKit.DayAndNight(w);

        LevelKit.Ground(w, 1, -21f, 21f, 0f);
        LevelKit.Ground(w, 2, -1f, 16f, 0f);
        LevelKit.Ground(w, 2, 20f, 41f, 0f);
        LevelKit.PassThrough(w, 2, 15f, 21f, 1.8f);
        LevelKit.Ground(w, 3, -21f, 21f, 0f);
        LevelKit.Ground(w, 3, -4f, 4f, 1f, 1f);
        LevelKit.Ground(w, 4, -1f, 41f, 0f);

        LevelKit.Corners(w);
        Scenery.Place(w, Name);
        MechTemplates.Sky(w);
        EnemySpawns.Place(w, Name);
        ChestSpawns.Place(w, Name);
        var teleportador = Teleporters.Hidden(w, 1, 8f, scene_menu.Name);
        LevelKit.RigAndPlayer(w, 1, -12f);
        MechTemplates.Mech(w, 1, 12f, teleportador);
        LevelKit.HudFinish(w, adm, "MECH");
    }

    // The light and the sun round their pivot, as in the day-and-night level.
}
