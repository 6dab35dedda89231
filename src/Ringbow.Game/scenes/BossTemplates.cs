namespace Ringbow.Game;

/// <summary>The truck and the tractor bosses, placed on a leg with their health bar on the level's HUD.</summary>
public static class BossTemplates
{
    /// <summary>The truck on a leg, its bar on the HUD; call after the camera rig (and its HUD) exist.</summary>
    public static SceneObject Truck(World w, int side, float along)
    {
        var o = w.CreateObject("obj_chefaoCaminhao");
        o.Tag = Tags.Chefao;
        o.Transform.Position = Leg.Of(side).Point(along, 0.05f);
        o.Transform.Rotation = Leg.Of(side).Rotation;
        Templates.Body(o, 1000f);
        Templates.Box(o, new Vector3(3.6f, 2.2f, 1.6f), new Vector3(0f, 1.1f, 0f));
        var esfera = o.AddComponent<SphereCollider>();
        esfera.Radius = 1.2f;
        esfera.Center = new Vector3(0f, 1.2f, 0f);
        esfera.Enabled = false;
        o.AddComponent<NetworkView>();
        var c = o.AddComponent<script_chefaoCaminhao>();
        c.pmat_caminhao = new PhysicsMaterial(Bounciness: 0.9f, Friction: 0f);

        var spr = Templates.Sprite(w, o, "spr_caminhao", "Sprites/spr_caminhao", 8).Object;
        // The art faces right; the truck faces left at a positive scale.
        spr.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        spr.AddComponent<SpriteAnimator>().When("_bola", "bola");
        c.spr_caminhao = spr;

        (c.img_vidaBarraFrente, c.txt_vida) = HealthBar(w, "1500/1500");
        return o;
    }

    /// <summary>
    /// A boss body standing on a leg, turned to the leg's side, with a trigger box: the archer walks
    /// through it and arrows stop in it.
    /// </summary>
    public static SceneObject BodyOnLeg(World w, string name, string tag, int side, float along, Vector3 size, Vector3 center)
    {
        var o = w.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = Leg.Of(side).Point(along, 0f);
        o.Transform.Rotation = Leg.Of(side).Rotation;
        Templates.Box(o, size, center, trigger: true);
        o.AddComponent<NetworkView>();
        return o;
    }

    /// <summary>The tractor on a leg facing back along it, its shovel before it, its bar on the HUD.</summary>
    public static SceneObject Tractor(World w, int side, float along)
    {
        // The cab and body behind the shovel.
        var o = BodyOnLeg(w, "obj_chefaoTrator", Tags.Chefao, side, along, new Vector3(2.8f, 2.4f, 1.2f), new Vector3(0.5f, 1.2f, 0f));
        var c = o.AddComponent<script_chefaoTratorTudo>();

        Templates.Sprite(w, o, "spr_trator", "Sprites/spr_trator", 8).Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        c.obj_pa = Shovel(w, o);
        (c.img_vidaBarraFrente, c.txt_vida) = HealthBar(w, "1000/1000");
        return o;
    }

    // Down, a wall a little before the body; up, a roof well above it.
    private static SceneObject Shovel(World w, SceneObject trator)
    {
        var pa = w.CreateObject("obj_tratorPa", trator);
        pa.Tag = Tags.TratorPa;
        // Stretched along its length; the box runs from the hinge along the blade.
        pa.Transform.LocalScale = new Vector3(1.7f, 1f, 1f);
        Templates.Box(pa, new Vector3(1.5f, 0.5f, 1.2f), new Vector3(0.625f, 0f, 0f), trigger: true);
        var sr = pa.AddComponent<SpriteRenderer>();
        sr.Sprite = "Sprites/spr_tratorPa";
        sr.SortingOrder = 9;
        pa.AddComponent<SpriteAnimator>().DefaultAnimation = "default";
        var s = pa.AddComponent<script_tratorPaTudo>();
        s.posicaoBaixo = new Vector3(-2.6f, 0.05f, -0.05f);
        s.posicaoCima = new Vector3(-1.3f, 2.9f, -0.05f);
        s.anguloBaixo = 90f;
        s.anguloCima = 0f;
        pa.Transform.LocalPosition = s.posicaoBaixo;
        pa.Transform.LocalRotation = MathX.AngleAxis(s.anguloBaixo, Vector3.UnitZ);
        return pa;
    }

    /// <summary>The boss bar and text at the top middle of the level's canvas.</summary>
    public static (SceneObject Front, UiText Text) HealthBar(World w, string texto)
        => Hud.BossBar(w, new("hud_chefaoVidaBarra", "img_chefaoVidaBarraFundo", "img_chefaoVidaBarraFrente", "txt_chefaoVida"),
            0.64f * w.Screen.Height / 2, texto);
}
