namespace Ringbow.Game;

/// <summary>The helicopter boss with its hook, its missile, its arena walls and its health bar on the level's HUD.</summary>
public static class HeliTemplates
{
    public static readonly ObjectTemplate Shot = new("prefab_obj_tiroHeli", BuildShot);

    /// <summary>Flying height above the leg; the walls stand up here, clear of the archer's jumps.</summary>
    public const float FlyingHeight = 7f;
    // The helicopter flies at a scale of 4; sizes below are in world units and divided by it.
    private const float Scale = 4f;

    /// <summary>The helicopter over a leg between walls at <paramref name="from"/> and <paramref name="to"/>; call after the camera rig (and its HUD) exist.</summary>
    public static SceneObject Helicopter(World w, int side, float along, float from, float to)
    {
        Wall(w, side, from);
        Wall(w, side, to);
        var o = w.CreateObject("obj_chefaoHeli");
        o.Tag = Tags.Chefao;
        o.Transform.Position = Leg.Of(side).Point(along, FlyingHeight);
        o.Transform.Rotation = Leg.Of(side).Rotation;
        o.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.UseGravity = false;
        rb.Constraints = Freeze.Rotation | Freeze.PositionY;
        var box = Templates.Box(o, new Vector3(5f, 1.8f, 1.2f) / Scale, new Vector3(0f, -0.2f, 0f) / Scale);
        box.Material = PhysicsMaterial.Frictionless;
        o.AddComponent<NetworkView>();
        var c = o.AddComponent<script_chefaoHeliTudo>();
        c.prefab_obj_tiroHeli = Shot;
        c.prefab_obj_inimigo = CombatTemplates.Enemy;
        c.lado = side;

        var spr = Templates.Sprite(w, o, "spr_heli", "Sprites/spr_heli", 8).Object;
        spr.Transform.LocalScale = Vector3.One * (1.5f / Scale);
        spr.AddComponent<SpriteAnimator>().When("_descer", "descer").When("_sobe", "sobe").DefaultAnimation = "default";

        c.gancho = Hook(w, o, spr);
        // The end of the lowered hook: a carried enemy hangs from here, below the belly.
        var origin = w.CreateObject("origin", o);
        origin.Transform.LocalPosition = new Vector3(0.3f, -4.6f, 0f) / Scale;
        c.origin = origin;
        (c.img_vidaBarraFrente, c.txt_vida) = HealthBar(w, "2000/2000");
        return o;
    }

    private static SceneObject Hook(World w, SceneObject heli, SceneObject sprHeli)
    {
        var g = Templates.Sprite(w, heli, "obj_gancho", "Sprites/spr_gancho", 7).Object;
        g.Transform.LocalScale = Vector3.One * (1.5f / Scale);
        g.AddComponent<SpriteAnimator>().DefaultAnimation = "default";
        var s = g.AddComponent<script_ganchoTudo>();
        s.posicaoCima = new Vector3(0.3f, -1.2f, 0.02f) / Scale;
        s.posicaoBaixo = new Vector3(0.3f, -2.9f, 0.02f) / Scale;
        s.spr_heli = sprHeli;
        g.Transform.LocalPosition = s.posicaoCima;
        return g;
    }

    /// <summary>A wall that turns the helicopter back; it stands only at flying height.</summary>
    public static SceneObject Wall(World w, int side, float along)
    {
        var o = w.CreateObject("obj_limitador");
        o.Tag = Tags.Limitador;
        o.Transform.Position = Leg.Of(side).Point(along, FlyingHeight);
        o.Transform.Rotation = Leg.Of(side).Rotation;
        var box = Templates.Box(o, new Vector3(1f, 4f, 2f));
        box.Material = PhysicsMaterial.Frictionless;
        return o;
    }

    private static SceneObject BuildShot(World w)
    {
        var o = w.CreateObject("prefab_obj_tiroHeli");
        Templates.Body(o, 1f, gravity: false);
        Templates.Box(o, new Vector3(0.6f, 0.3f, 0.6f), trigger: true);
        o.AddComponent<script_tiroHeliTudo>();
        Templates.Sprite(w, o, "spr_tiroHeli", "Sprites/spr_tiroHeli", 12).Transform.LocalScale = Vector3.One * 1.5f;
        return o;
    }

    /// <summary>The helicopter's bar and text under the top middle of the level's canvas, below the other boss's bar when the level holds one.</summary>
    public static (SceneObject Front, UiText Text) HealthBar(World w, string texto)
        => Hud.BossBar(w, new("hud_heliVidaBarra", "img_heliVidaBarraFundo", "img_heliVidaBarraFrente", "txt_heliVida"),
            0.64f * w.Screen.Height / 2 - 1.5f * Hud.BossBarHeight, texto);
}
