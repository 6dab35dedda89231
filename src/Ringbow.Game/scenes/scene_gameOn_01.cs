namespace Ringbow.Game;

/// <summary>
/// The first online level: the first level's ring with its spawn points, chest spawn points and a
/// teleporter to the second online level, and no archer of its own: each computer's online director
/// spawns its own where it stands.
/// </summary>
public static class scene_gameOn_01
{
    public const string Name = "scene_gameOn_01";

    /// <summary>Where the archers are spawned: near the front leg's left end, with room to walk right before its gap.</summary>
    public const float StartAlong = -16f;

    public static void Build(World w, OnlinePlay online)
        => LevelKit.OnlineLevel(w, online, Name, scene_gameOff_01.Name, scene_gameOff_01.Anel, StartAlong, "ONLINE 1");
}
