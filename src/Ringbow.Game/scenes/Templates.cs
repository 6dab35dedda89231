namespace Ringbow.Game;

/// <summary>Object templates of the level scenes.</summary>
public static class Templates
{
    public static readonly ObjectTemplate Player = new("prefab_obj_player", BuildPlayer);
    public static readonly ObjectTemplate CameraRig = new("prefab_obj_camera", BuildCameraRig);

    public static readonly Rgba CeuDia = Rgba.FromBytes(104, 170, 226);
    public static readonly Rgba CeuNoite = Rgba.FromBytes(28, 30, 72);

    public static void Register(World w)
    {
        w.RegisterNetworkTemplate(Player);
        w.RegisterTemplate(CameraRig);
        CombatTemplates.Register(w);
        EconomyTemplates.Register(w);
    }

    private static SceneObject BuildPlayer(World w)
    {
        var p = w.CreateObject("prefab_obj_player");
        p.Tag = "Player";

        var rb = p.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Constraints = Freeze.Rotation;
        var col = p.AddComponent<CapsuleCollider>();
        col.Radius = 0.3f;
        col.Height = 1.4f;
        col.Center = new Vector3(0, 0.7f, 0);
        col.Material = PhysicsMaterial.Frictionless;
        // Online the owner streams its archer's pose, walk and aim; the other computer's copy follows.
        p.AddComponent<NetworkView>().SyncState = true;
        p.AddComponent<script_trilhoTudo>();
        p.AddComponent<AudioPlayer>().Clip = "Audios/aud_arco";
        Sfx(w, p, "sfx_dano", "Audios/aud_dano");
        Sfx(w, p, "sfx_moeda", "Audios/aud_moeda");

        var sprite = w.CreateObject("spr_player", p);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = "Sprites/spr_player";
        sr.SortingOrder = 10;
        sprite.AddComponent<SpriteAnimator>().When("_run", "run");

        var arco = w.CreateObject("arcoOrigin", p);
        arco.Transform.LocalPosition = new Vector3(0.05f, 0.78f, -0.05f);
        var arcoSprite = w.CreateObject("spr_arco", arco);
        arcoSprite.Transform.LocalPosition = new Vector3(0.22f, 0, 0);
        var ars = arcoSprite.AddComponent<SpriteRenderer>();
        ars.Sprite = "Sprites/spr_arco";
        ars.SortingOrder = 11;
        var tiro = w.CreateObject("tiroOrigin", arco);
        tiro.Transform.LocalPosition = new Vector3(0.55f, 0, 0);

        var s = p.AddComponent<script_playerTudo>();
        s.arcoOrigin = arco;
        s.tiroOrigin = tiro;
        s.spr_player = sprite;
        s.dinheiro = 5000;
        s.moveVelocidadeBase = 5f;
        s.puloForcaBase = 7.5f;
        s.puloQuantAtual = 1f;
        s.puloQuantMax = 1f;
        s.vidaMaxBase = 100f;
        s.vidaRegenCoef = 0.1f;
        s.tiroForcaLancamento = 18f;
        s.tiroDanoBase = 10;
        s.tiroCDBase = 0.6f;
        s.tiroExtraQuantMax = 0;
        s.tiroCriticoChance = 0;
        s.itemCaixaQuant = 7;
        s.prefab_obj_tiro = CombatTemplates.Tiro;
        s.prefab_obj_item = EconomyTemplates.Item;
        return p;
    }

    /// <summary>A child that plays one sound on request.</summary>
    public static SceneObject Sfx(World w, SceneObject parent, string name, string clip)
    {
        var o = w.CreateObject(name, parent);
        o.AddComponent<AudioPlayer>().Clip = clip;
        return o;
    }

    private static SceneObject BuildCameraRig(World w)
    {
        var rig = w.CreateObject("prefab_obj_camera");
        rig.Tag = "Cam";
        rig.AddComponent<NetworkView>();
        var s = rig.AddComponent<script_cameraTudo>();
        s.camBackFundo = new[] { CeuDia, CeuNoite };

        var camObj = w.CreateObject("Main Camera", rig);
        camObj.Transform.LocalPosition = new Vector3(0, 1.2f, -14f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Background = CeuDia;
        Hud.Build(w, cam);
        return rig;
    }
}
