namespace Ringbow.Game;

/// <summary>The teleporter template: a shimmering pad that drops onto the ground, with a violet glow.</summary>
public static class TeleporterTemplates
{
    public static readonly ObjectTemplate Teleporter = new("prefab_obj_teleportador", BuildTeleporter);

    public static readonly Rgba Violet = Rgba.FromBytes(170, 90, 255);

    private static SceneObject BuildTeleporter(World w)
    {
        var o = w.CreateObject("prefab_obj_teleportador");
        o.Tag = Tags.Teleportador;
        Templates.Body(o, 1f);
        // Solid while it falls, a trigger once it has landed. It reaches a little below the
        // origin, so a tap on the origin's screen point goes through it.
        Templates.Box(o, new Vector3(1.2f, 2f, 0.8f), new Vector3(0f, 0.9f, 0f));

        var s = o.AddComponent<script_teleportadorTudo>();
        s.luz = Glow(w, o);
        Sprite(w, o);
        return o;
    }

    private static void Sprite(World w, SceneObject parent)
        => Templates.Sprite(w, parent, "spr_teleportador", "Sprites/spr_teleportador", 7, "default").Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);

    private static SceneObject Glow(World w, SceneObject parent) => LevelKit.PointLight(w, parent, 1f, Violet, 3f, 5f);
}
