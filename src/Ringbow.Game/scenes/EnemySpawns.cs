namespace Ringbow.Game;

/// <summary>The enemy spawn points of each level ring.</summary>
public static class EnemySpawns
{
    // Enemies made at a point's own position (online, and the boss scene's timer) drop onto the leg from here;
    // the points keep clear of the gaps and blocks of each leg.
    private const float Height = 0.5f;

    /// <summary>Places the scene's enemy spawn points: (side, position along the leg), at least one on every leg.</summary>
    public static void Place(World w, string scene)
    {
        (int Side, float Along)[] points = scene switch
        {
            scene_gameOff_01.Name => new[] { (1, -12f), (1, 16f), (2, 10f), (2, 30f), (3, -12f), (3, 12f), (4, 10f), (4, 30f) },
            scene_gameOff_02.Name => new[] { (1, -14f), (1, 8f), (1, 14f), (2, 6f), (2, 20f), (2, 34f), (3, -12f), (3, 8f), (3, 16f), (4, 6f), (4, 30f), (4, 36f) },
            scene_gameOff_03.Name => new[] { (1, -12f), (1, 10f), (1, 16f), (2, 6f), (2, 24f), (2, 34f), (3, -14f), (3, 0f), (3, 14f), (4, 6f), (4, 20f), (4, 34f) },
            scene_gameBossOff_01.Name => new[] { (1, 10f), (2, 26f), (3, 0f), (4, 14f) },
            _ => Array.Empty<(int, float)>(),
        };
        foreach (var (side, along) in points) Point(w, side, along);
    }

    public static SceneObject Point(World w, int side, float along)
    {
        var o = CombatTemplates.EnemySpawn.Build(w);
        o.Transform.Position = Leg.Of(side).Point(along, Height);
        o.Require<script_spawnInimigoTudo>().lado = side;
        return o;
    }
}
