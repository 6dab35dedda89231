namespace Ringbow.Game;

/// <summary>The first boss level: a flat ring with the truck on the front leg and the helicopter over the back one; its spawn points also send enemies on their own timer.</summary>
public static class scene_gameBossOff_01
{
    public const string Name = "scene_gameBossOff_01";

    public static void Build(World w)
    {
        var adm = LevelKit.Director(w);

        // A flat arena on every leg, with one block to stand on at the front.
        LevelKit.Ground(w, 1, -21f, 21f, 0f);
        LevelKit.Ground(w, 1, -3f, 0f, 1f, 1f);
        LevelKit.Ground(w, 2, -1f, 41f, 0f);
        LevelKit.Ground(w, 3, -21f, 21f, 0f);
        LevelKit.Ground(w, 4, -1f, 41f, 0f);

        LevelKit.Corners(w);
        LevelKit.Placements(w, Name);
        LevelKit.RigAndPlayer(w, 1, -10f);
        BossTemplates.Truck(w, 1, 8f);
        // The helicopter has the back leg to itself, between its two limit walls; it wakes when the archer gets there.
        HeliTemplates.Helicopter(w, 3, 0f, -14f, 14f);
        LevelKit.HudFinish(w, adm, "BOSS 1");
    }
}
