namespace Ringbow.Game;

/// <summary>Templates of the arrow, the damage number, the enemy, the lumberjack's axe and the enemy spawn point.</summary>
public static class CombatTemplates
{
    public static readonly ObjectTemplate DanoFB = new("prefab_obj_danoFB", BuildDanoFB);
    public static readonly ObjectTemplate Tiro = new("prefab_obj_tiro", BuildTiro);
    public static readonly ObjectTemplate Inimigo = new("prefab_obj_inimigo", BuildInimigo);
    public static readonly ObjectTemplate Machado = new("prefab_obj_machado", BuildMachado);
    public static readonly ObjectTemplate SpawnInimigo = new("prefab_obj_spawnInimigo", BuildSpawnInimigo);

    public static void Register(World w)
    {
        w.RegisterTemplate(DanoFB);
        w.RegisterNetworkTemplate(Tiro);
        w.RegisterNetworkTemplate(Inimigo);
        w.RegisterTemplate(Machado);
        w.RegisterTemplate(SpawnInimigo);
        // No enemy reacts to another's hit zone, and crowds of them would only cost physics time.
        w.Physics.IgnoreTriggerPairs("Inimigo", "Inimigo");
    }

    private static SceneObject BuildDanoFB(World w)
    {
        var o = w.CreateObject("prefab_obj_danoFB");
        var t = o.AddComponent<WorldText>();
        t.Height = 0.45f;
        t.Color = Rgba.White;
        o.AddComponent<script_danoFB>().txt_danoFB = t;
        return o;
    }

    private static SceneObject BuildTiro(World w)
    {
        var o = w.CreateObject("prefab_obj_tiro");
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 0.1f;
        rb.UseGravity = false;
        rb.Constraints = Freeze.Rotation;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 0.2f, 0.6f);
        box.IsTrigger = true;
        // Online the shooter streams its arrow's flight; the other computer's copy follows it.
        o.AddComponent<NetworkView>().SyncState = true;
        o.AddComponent<script_tiroTudo>().prefab_obj_danoFB = DanoFB;
        var sprite = w.CreateObject("spr_tiro", o);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = "Sprites/spr_tiro";
        sr.SortingOrder = 12;
        return o;
    }

    private static SceneObject BuildInimigo(World w)
    {
        var o = w.CreateObject("prefab_obj_inimigo");
        o.Tag = "Inimigo";
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Constraints = Freeze.Rotation;
        // The body: solid, shaped to the sprite; the drone turns it into a trigger.
        var mesh = o.AddComponent<MeshCollider>();
        mesh.Size = new Vector3(0.9f, 1.4f, 0.6f);
        mesh.Center = new Vector3(0, 0.7f, 0);
        mesh.Material = PhysicsMaterial.Frictionless;
        // A slightly larger hit zone for arrows and pickups.
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.1f, 1.6f, 1f);
        box.Center = new Vector3(0, 0.75f, 0);
        box.IsTrigger = true;
        o.AddComponent<NetworkView>();
        var core = o.AddComponent<script_inimigoTudo>();
        var lenhadorKind = o.AddComponent<script_inimigoLenhadorTudo>();
        lenhadorKind.Enabled = false;
        // A new axe starts clear of its thrower, so that coming back it enters the thrower again and is caught.
        lenhadorKind.offset = 1.2f;
        lenhadorKind.spawnarPode = false;
        lenhadorKind.prefab_obj_machado = Machado;
        var droneKind = o.AddComponent<script_inimigoDroneTudo>();
        droneKind.Enabled = false;
        droneKind.idleSpeed = 0.6f;
        droneKind.idleDistance = 0.25f;
        // Slower than the archer's walk: a dive can be outrun.
        droneKind.moveSpeed = 3.5f;
        var mineiroKind = o.AddComponent<script_inimigoMineiroTudo>();
        mineiroKind.Enabled = false;
        mineiroKind.moveSpeed = 2.5f;
        mineiroKind.distanciaPlayer = 9f;

        var lenhador = KindSprite(w, o, "spr_inimigoLenhador", "Sprites/spr_lenhador");
        var anim = lenhador.AddComponent<SpriteAnimator>();
        anim.When("_atk", "atk").When("_machado", "semMachado", value: false);
        anim.SetBool("_machado", true);
        lenhadorKind.spr_inimigoLenhador = lenhador;
        var drone = KindSprite(w, o, "spr_inimigoDrone", "Sprites/spr_drone");
        drone.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var mineiro = KindSprite(w, o, "spr_inimigoMineiro", "Sprites/spr_mineiro");
        mineiro.AddComponent<SpriteAnimator>().When("_run", "run");
        core.spr_inimigos = new[] { lenhador, drone, mineiro };

        var barra = w.CreateObject("vidaBarra", o);
        barra.Transform.LocalPosition = new Vector3(-0.5f, 1.7f, -0.02f);
        var fundo = w.CreateObject("spr_vidaBarraFundo", barra);
        fundo.AddComponent<SpriteRenderer>().Sprite = "Sprites/spr_vidaBarraInimigoFundo";
        fundo.GetComponent<SpriteRenderer>()!.SortingOrder = 20;
        var frente = w.CreateObject("spr_vidaBarraFrente", barra);
        frente.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        var fsr = frente.AddComponent<SpriteRenderer>();
        fsr.Sprite = "Sprites/spr_vidaBarraInimigo";
        fsr.SortingOrder = 21;
        core.spr_vidaBarraFrente = frente;
        return o;
    }

    private static SceneObject BuildMachado(World w)
    {
        var o = w.CreateObject("prefab_obj_machado");
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 0.2f;
        rb.UseGravity = false;
        rb.Constraints = Freeze.Rotation;
        var col = o.AddComponent<SphereCollider>();
        col.Radius = 0.35f;
        col.IsTrigger = true;
        o.AddComponent<script_machadoTudo>();
        var sprite = w.CreateObject("spr_machado", o);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = "Sprites/spr_machado";
        sr.SortingOrder = 12;
        return o;
    }

    private static SceneObject BuildSpawnInimigo(World w)
    {
        var o = w.CreateObject("prefab_obj_spawnInimigo");
        o.Tag = "Spawn";
        o.AddComponent<NetworkView>();
        o.AddComponent<script_spawnInimigoTudo>().prefab_obj_inimigo = Inimigo;
        return o;
    }

    private static SceneObject KindSprite(World w, SceneObject parent, string name, string sprite)
    {
        var s = w.CreateObject(name, parent);
        var sr = s.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = 9;
        return s;
    }
}
