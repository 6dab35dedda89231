namespace Ringbow.Game;

/// <summary>The mech boss, its comet, its HUD bar, and the stars and birds it wipes out.</summary>
public static class MechTemplates
{
    public static readonly ObjectTemplate Comet = new("prefab_obj_cometa", BuildComet);

    private const int StarsPerLeg = 12;
    private const int BirdsPerLeg = 4;
    private const float SkyDepth = 45f;
    private const int BirdOrder = -45;

    /// <summary>The mech on a leg facing back along it, its bar on the HUD; call after the camera rig (and its HUD) exist.</summary>
    public static SceneObject Mech(World w, int side, float along, SceneObject? teleportador)
    {
        var o = BossTemplates.BodyOnLeg(w, "obj_mech", Tags.Mec, side, along, new Vector3(3f, 5.6f, 1.2f), new Vector3(0f, 2.8f, 0f));
        o.AddComponent<AudioPlayer>().Clip = GameSounds.MecDano;
        var c = o.AddComponent<script_mechPitchTudo>();
        c.prefab_obj_cometa = Comet;
        c.obj_teleportador = teleportador;

        // The art faces right; the mech faces back along the leg.
        Templates.Sprite(w, o, "spr_mech", "Sprites/spr_mech", 8, "idle").Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        (c.img_vidaBarraFrente, c.txt_vida) = HealthBar(w);
        return o;
    }

    private static SceneObject BuildComet(World w)
    {
        var o = w.CreateObject("prefab_obj_cometa");
        o.Tag = Tags.Cometa;
        Templates.Body(o, 1f);
        var col = o.AddComponent<SphereCollider>();
        col.Radius = 0.4f;
        col.IsTrigger = true;
        o.AddComponent<AudioPlayer>().Clip = GameSounds.Cometa;
        o.AddComponent<script_cometaTudo>();
        Templates.Sprite(w, o, "spr_cometa", "Sprites/spr_cometa", 10, "default");
        return o;
    }

    /// <summary>The mech's bar and text on the level's canvas, where the director puts them.</summary>
    public static (SceneObject Front, UiText Text) HealthBar(World w)
        => Hud.BossBar(w, new("hud_mecVidaBarra", "img_vidaBarraAtrasMec", "img_vidaBarraFrenteMec", "txt_vidaMec"),
            0.9f * w.Screen.Height / 2, "3000/3000");

    /// <summary>Stars and birds high behind every leg, each its own object so the mech can take them one by one.</summary>
    public static void Sky(World w)
    {
        foreach (var leg in new[] { Leg.Front, Leg.Right, Leg.Back, Leg.Left })
        {
            for (int i = 0; i < StarsPerLeg; i++) Star(w, leg);
            for (int i = 0; i < BirdsPerLeg; i++) Bird(w, leg);
        }
    }

    // Behind the middle of a leg at a depth, anywhere within 60 along it, at a random height.
    private static Vector3 SkyPoint(World w, Leg leg, float depth, float yMin, float yMax)
    {
        var p = leg.Point(leg.Middle, 0f) + leg.Inward * depth;
        return p + leg.ScreenRight * w.Decor.Range(-60f, 60f) + new Vector3(0f, w.Decor.Range(yMin, yMax), 0f);
    }

    private static SpriteRenderer SkySprite(World w, Leg leg, string name, string tag, Vector3 p, string sprite, int order)
    {
        var sr = Templates.Sprite(w, null, name, sprite, order, "default");
        sr.Object.Tag = tag;
        sr.Transform.Position = p;
        sr.Transform.Rotation = leg.Rotation;
        return sr;
    }

    private static void Star(World w, Leg leg)
    {
        var o = SkySprite(w, leg, "spr_estrela", Tags.Estrela, SkyPoint(w, leg, SkyDepth, 8f, 32f), "Sprites/spr_estrela", SceneryTemplates.StarOrder).Object;
        float s = w.Decor.Range(2f, 3.5f);
        o.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static void Bird(World w, Leg leg)
    {
        var o = SkySprite(w, leg, "spr_passaro", Tags.Passaro, SkyPoint(w, leg, 12f, 6f, 12f), "Sprites/spr_passaro", BirdOrder).Object;
        float s = w.Decor.Range(1.5f, 2.5f);
        o.Transform.LocalScale = new Vector3(w.Decor.Range(0, 1) == 0 ? s : -s, s, 1f);
    }
}
