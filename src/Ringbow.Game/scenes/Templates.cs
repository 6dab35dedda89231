/*
 * Builds the archer and the camera rig, and supplies the helpers Sprite, Body, Box and Sfx that
 * other template classes put their objects together with. Register hands both templates to the
 * World, then lets the combat and economy templates register theirs. The helpers add a component,
 * fill in its basics and return it or its object, so the caller can go on setting it up.
 */
namespace Ringbow.Game;

/// <summary>Object templates of the level scenes.</summary>
public static class Templates
{
    /// <summary>The archer's object name, which others find it by.</summary>
    public const string PlayerName = "prefab_obj_player";

    /// <summary>The camera rig's object name, which others find it by.</summary>
    public const string CameraRigName = "prefab_obj_camera";

    public static readonly ObjectTemplate Player = new(PlayerName, BuildPlayer);
    public static readonly ObjectTemplate CameraRig = new(CameraRigName, BuildCameraRig);

    public static readonly Rgba DaySky = Rgba.FromBytes(104, 170, 226);
    public static readonly Rgba NightSky = Rgba.FromBytes(28, 30, 72);

    public static void Register(World w)
    {
        // The archer is registered as a network template because the other computer shows a copy
        // of it.
        w.RegisterNetworkTemplate(Player);
        w.RegisterTemplate(CameraRig);
        CombatTemplates.Register(w);
        EconomyTemplates.Register(w);
    }

    /// <summary>
    /// Builds the tree from the root down: body and collider, sounds, body sprite, then the bow's
    /// pivot with the bow and the arrow's starting point under it. The script comes last, since it
    /// takes references to those children.
    /// </summary>
    private static SceneObject BuildPlayer(World w)
    {
        var p = w.CreateObject(PlayerName);
        p.Tag = Tags.Player;

        Body(p, 1f);
        var col = p.AddComponent<CapsuleCollider>();
        col.Radius = 0.3f;
        col.Height = 1.4f;
        // Half of the 1.4 height, so the capsule's foot is at the origin and the archer stands
        // where it is placed.
        col.Center = new Vector3(0, 0.7f, 0);
        col.Material = PhysicsMaterial.Frictionless;
        // Online the owner streams its archer's pose, walk and aim; the other computer's copy follows.
        p.AddComponent<NetworkView>().SyncState = true;
        p.AddComponent<script_trilhoTudo>();
        p.AddComponent<AudioPlayer>().Clip = GameSounds.Arco;
        // An AudioPlayer holds one clip. The root's own has the bow sound, so hurt and coin each
        // get a child.
        Sfx(w, p, "sfx_dano", GameSounds.Dano);
        Sfx(w, p, "sfx_moeda", GameSounds.Moeda);

        var sprite = Sprite(w, p, "spr_player", "Sprites/spr_player", 10).Object;
        sprite.AddComponent<SpriteAnimator>().When("_run", "run");

        // The bow sprite and tiroOrigin both hang under this pivot, so turning it swings them
        // together. Unturned, tiroOrigin is at x 0.05 + 0.55 = 0.6 and y 0.78 from the archer's
        // origin.
        var arco = w.CreateObject("arcoOrigin", p);
        arco.Transform.LocalPosition = new Vector3(0.05f, 0.78f, -0.05f);
        // Order 11 draws the bow over the archer's 10.
        Sprite(w, arco, "spr_arco", "Sprites/spr_arco", 11).Transform.LocalPosition = new Vector3(0.22f, 0, 0);
        var tiro = w.CreateObject("tiroOrigin", arco);
        tiro.Transform.LocalPosition = new Vector3(0.55f, 0, 0);

        var s = p.AddComponent<script_playerTudo>();
        s.arcoOrigin = arco;
        s.tiroOrigin = tiro;
        s.spr_player = sprite;
        s.dinheiro = 5000;
        s.moveVelocidadeBase = 5f;
        s.puloForcaBase = 7.5f;
        // The current and maximum jump counts start equal; change them together.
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
        s.prefab_obj_tiro = CombatTemplates.Arrow;
        s.prefab_obj_item = EconomyTemplates.Item;
        return p;
    }

    /// <summary>An object that draws one sprite at a sorting order, under <paramref name="parent"/> or at the top.</summary>
    public static SpriteRenderer Sprite(World w, SceneObject? parent, string name, string sprite, int order, string animation = "")
    {
        var o = w.CreateObject(name, parent);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Animation = animation;
        sr.SortingOrder = order;
        // Returns the renderer, not the object: callers take Object from it to keep the child, or
        // Transform to place it.
        return sr;
    }

    /// <summary>A rigid body that never turns.</summary>
    public static Rigidbody Body(SceneObject o, float mass, bool gravity = true)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        // Collisions cannot tip the body over, but code can still set its rotation, as
        // Teleporters.Point does to face a leg.
        rb.Constraints = Freeze.Rotation;
        return rb;
    }

    /// <summary>A box collider of <paramref name="size"/>, moved to <paramref name="center"/> when one is given; a trigger when asked.</summary>
    public static BoxCollider Box(SceneObject o, Vector3 size, Vector3? center = null, bool trigger = false)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        // Without a centre the collider keeps its own default. Likewise, the trigger flag is only
        // ever switched on here.
        if (center is { } c) box.Center = c;
        if (trigger) box.IsTrigger = true;
        return box;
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
        var rig = w.CreateObject(CameraRigName);
        rig.Tag = Tags.Cam;
        rig.AddComponent<NetworkView>();
        var s = rig.AddComponent<script_cameraTudo>();
        // Day comes first, matching the background the camera starts with below.
        s.camBackFundo = new[] { DaySky, NightSky };

        var camObj = w.CreateObject("Main Camera", rig);
        // The camera sits 14 units back from the rig, so turning the rig swings the camera round
        // it.
        camObj.Transform.LocalPosition = new Vector3(0, 1.2f, -14f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Background = DaySky;
        // The HUD is built against this camera, so the camera has to exist first.
        Hud.Build(w, cam);
        return rig;
    }
}
