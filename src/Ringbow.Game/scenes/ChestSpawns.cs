namespace Ringbow.Game;

/// <summary>The chest spawn points of each level ring.</summary>
public static class ChestSpawns
{
    // Chests drop from a little above the ground onto a free stretch of each leg.
    private const float Height = 1.5f;

    /// <summary>Places the scene's chest spawn points: (side, position along the leg).</summary>
    public static void Place(World w, string scene)
    {
        (int Side, float Along)[] points = scene switch
        {
            scene_gameOff_01.Name => new[] { (1, 0f), (1, 16f), (2, 28f), (3, -10f), (4, 20f) },
            scene_gameOff_02.Name => new[] { (1, -16f), (1, 12f), (2, 20f), (3, 10f), (4, 6f) },
            scene_gameOff_03.Name => new[] { (1, -18f), (1, 12f), (2, 30f), (3, 0f), (4, 20f) },
            _ => Array.Empty<(int, float)>(),
        };
        foreach (var (side, along) in points) Point(w, side, along);
    }

    public static SceneObject Point(World w, int side, float along)
    {
        var o = EconomyTemplates.ChestSpawn.Build(w);
        o.Transform.Position = Leg.Of(side).Point(along, Height);
        o.Transform.Rotation = Leg.Of(side).Rotation;
        return o;
    }
}
