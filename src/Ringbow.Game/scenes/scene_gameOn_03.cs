namespace Ringbow.Game;

/// <summary>
/// The second online level, reached by the first one's teleporter: the day-and-night level's ring, its
/// sun's pivot turning every frame. Its teleporter leads back to the menu, out of the room.
/// </summary>
public static class scene_gameOn_03
{
    public const string Name = "scene_gameOn_03";

    /// <summary>Where the archers are spawned: on the front leg's left stretch, short of its rise.</summary>
    public const float StartAlong = -14f;

    public static void Build(World w, OnlinePlay online)
    {
        var adm = LevelKit.DirectorOnline(w, Leg.Of(1).Point(StartAlong, 0.05f), online);
        adm.cicloOffset = 0.05f;
        LevelKit.DayAndNight(w);
        scene_gameOff_03.Anel(w);
        Scenery.Place(w, Name);
        EnemySpawns.Place(w, scene_gameOff_03.Name);
        ChestSpawns.Place(w, scene_gameOff_03.Name);
        Teleporters.Place(w, Name);
        LevelKit.Rig(w, 1, StartAlong);
        LevelKit.HudFinish(w, adm, "ONLINE 2");
    }
}
