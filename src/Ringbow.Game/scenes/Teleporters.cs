namespace Ringbow.Game;

/// <summary>The teleporter of each level ring and the scene it leads to.</summary>
public static class Teleporters
{
    // On the left leg, just before the corner back to the front leg: the far end of a lap.
    private const int Side = 4;
    private const float Along = 4f;
    private const float Height = 0.6f;

    /// <summary>The scene after each level; null for a scene without a teleporter.</summary>
    public static string? Next(string scene) => scene switch
    {
        scene_gameOff_01.Name => scene_gameOff_02.Name,
        scene_gameOff_02.Name => scene_gameOff_03.Name,
        scene_gameOff_03.Name => scene_gameBossOff_01.Name,
        scene_gameBossOff_01.Name => scene_gameBossOff_02.Name,
        scene_gameBossOff_02.Name => scene_gameMecOff.Name,
        // Online the chain has two levels; the second one's teleporter leaves the room for the menu.
        scene_gameOn_01.Name => scene_gameOn_03.Name,
        scene_gameOn_03.Name => scene_menu.Name,
        _ => null,
    };

    public static void Place(World w, string scene)
    {
        string? next = Next(scene);
        if (next is not null) Point(w, Side, Along, next);
    }

    /// <summary>A teleporter that waits inactive until something reveals it.</summary>
    public static SceneObject Hidden(World w, int side, float along, string next)
    {
        var o = Point(w, side, along, next);
        o.SetActive(false);
        return o;
    }

    public static SceneObject Point(World w, int side, float along, string next)
    {
        var o = TeleporterTemplates.Teleporter.Build(w);
        o.Transform.Position = Leg.Of(side).Point(along, Height);
        o.Transform.Rotation = Leg.Of(side).Rotation;
        o.Require<script_teleportadorTudo>().cenaProx = next;
        return o;
    }
}
