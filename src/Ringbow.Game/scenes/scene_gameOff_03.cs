namespace Ringbow.Game;

/// <summary>The day-and-night level: the sun goes round a pivot and the light follows it.</summary>
public static class scene_gameOff_03
{
    public const string Name = "scene_gameOff_03";

    public static void Build(World w)
    {
        var adm = LevelKit.Director(w);
        adm.cicloCD = 0.5f;
        adm.cicloOffset = 0.05f;

        LevelKit.DayAndNight(w);
        Anel(w);
        LevelKit.Placements(w, Name);
        LevelKit.RigAndPlayer(w, 1, -14f);
        LevelKit.HudFinish(w, adm, "LEVEL 3");
    }

    /// <summary>The ring's ground and corners; the second online level stands on the same ring.</summary>
    public static void Anel(World w)
    {
        // Side 1: rolling ground.
        LevelKit.Ground(w, 1, -21f, -6f, 0f);
        LevelKit.Ground(w, 1, -6f, 6f, 0.8f, 1.8f);
        LevelKit.Ground(w, 1, 6f, 21f, 0f);
        // Side 2: a pit with a platform.
        LevelKit.Ground(w, 2, -1f, 16f, 0f);
        LevelKit.Ground(w, 2, 20f, 41f, 0f);
        LevelKit.PassThrough(w, 2, 15f, 21f, 1.8f);
        // Side 3 and 4: flat with blocks.
        LevelKit.Ground(w, 3, -21f, 21f, 0f);
        LevelKit.Ground(w, 3, -10f, -7f, 1f, 1f);
        LevelKit.Ground(w, 3, 7f, 10f, 1f, 1f);
        LevelKit.Ground(w, 4, -1f, 41f, 0f);

        LevelKit.Corners(w);
    }
}
