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
        => LevelKit.OnlineLevel(w, online, Name, scene_gameOff_03.Name, scene_gameOff_03.Anel, StartAlong, "ONLINE 2", adm =>
        {
            adm.cicloOffset = 0.05f;
            LevelKit.DayAndNight(w);
        });
}
