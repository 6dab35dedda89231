namespace Ringbow.Game;

/// <summary>The first level: a ring of four legs with gaps, ledges, a floating platform and a vine.</summary>
public static class scene_gameOff_01
{
    public const string Name = "scene_gameOff_01";

    public static void Build(World w)
    {
        var adm = LevelKit.Director(w);
        Anel(w);
        LevelKit.Placements(w, Name);
        LevelKit.RigAndPlayer(w, 1, -8f);
        LevelKit.Enemy(w, 1, -14f);
        LevelKit.HudFinish(w, adm, "LEVEL 1");
    }

    /// <summary>The ring's ground, vine and corners; the first online level stands on the same ring.</summary>
    public static void Anel(World w)
    {
        // Side 1, the front leg: a gap to jump, a one-unit ledge, and a platform to jump up through.
        LevelKit.Ground(w, 1, -21f, 3f, 0f);
        LevelKit.Ground(w, 1, 5f, 21f, 0f);
        LevelKit.Ground(w, 1, 10f, 13f, 1f, 1f);
        LevelKit.PassThrough(w, 1, -6f, -2f, 2.5f);

        // Side 2, the right leg, with a vine.
        LevelKit.Ground(w, 2, -1f, 41f, 0f);
        LevelKit.Vine(w, 2, 15f, 0f, 4f);

        // Side 3, the back leg, with a gap and a raised block.
        LevelKit.Ground(w, 3, -21f, -2f, 0f);
        LevelKit.Ground(w, 3, 0f, 21f, 0f);
        LevelKit.Ground(w, 3, 6f, 9f, 1f, 1f);

        // Side 4, the left leg.
        LevelKit.Ground(w, 4, -1f, 41f, 0f);

        LevelKit.Corners(w);
    }
}
