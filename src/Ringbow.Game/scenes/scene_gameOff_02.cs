namespace Ringbow.Game;

/// <summary>The night level: a ring of steps and floating platforms under a dark sky.</summary>
public static class scene_gameOff_02
{
    public const string Name = "scene_gameOff_02";

    public static void Build(World w)
    {
        var adm = LevelKit.Director(w, GameSounds.Noite);

        // Moonlight: the world a little dimmer than by day.
        var luz = w.CreateObject("prefab_obj_globalLight");
        var light = luz.AddComponent<Light2D>();
        light.Global = true;
        light.Intensity = 0.7f;
        light.Color = Rgba.FromBytes(200, 205, 255);

        // Side 1: a staircase up and down.
        LevelKit.Ground(w, 1, -21f, 21f, 0f);
        LevelKit.Ground(w, 1, -4f, 4f, 1f, 1f);
        LevelKit.Ground(w, 1, -2f, 2f, 2f, 1f);

        // Side 2: two gaps bridged by floating platforms.
        LevelKit.Ground(w, 2, -1f, 12f, 0f);
        LevelKit.Ground(w, 2, 15f, 25f, 0f);
        LevelKit.Ground(w, 2, 28f, 41f, 0f);
        LevelKit.PassThrough(w, 2, 11f, 16f, 2f);
        LevelKit.PassThrough(w, 2, 24f, 29f, 2f);

        // Side 3: a long vine over a pit.
        LevelKit.Ground(w, 3, -21f, -3f, 0f);
        LevelKit.Ground(w, 3, 3f, 21f, 0f);
        LevelKit.Vine(w, 3, 0f, -1f, 5f);
        LevelKit.PassThrough(w, 3, -2f, 2f, 3f);

        // Side 4: a raised middle.
        LevelKit.Ground(w, 4, -1f, 41f, 0f);
        LevelKit.Ground(w, 4, 14f, 26f, 1f, 1f);

        LevelKit.Corners(w);
        LevelKit.Placements(w, Name);
        LevelKit.RigAndPlayer(w, 1, -12f);
        LevelKit.HudFinish(w, adm, "LEVEL 2");
    }
}
