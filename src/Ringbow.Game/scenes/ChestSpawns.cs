namespace Ringbow.Game;

/// <summary>The chest spawn points of each level ring.</summary>
public static class ChestSpawns
{
    /// <summary>Places the scene's chest spawn points; none yet.</summary>
    public static void Place(World w, string scene) { }
}
