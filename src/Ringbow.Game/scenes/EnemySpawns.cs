namespace Ringbow.Game;

/// <summary>The enemy spawn points of each level ring.</summary>
public static class EnemySpawns
{
    /// <summary>Places the scene's enemy spawn points; none yet.</summary>
    public static void Place(World w, string scene) { }
}
