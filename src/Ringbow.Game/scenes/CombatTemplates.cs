namespace Ringbow.Game;

/// <summary>Templates of the arrow, the damage number, the enemy, the lumberjack's axe and the enemy spawn point.</summary>
public static class CombatTemplates
{
    public static readonly ObjectTemplate DamageNumber = new("prefab_obj_danoFB", BuildDamageNumber);
    public static readonly ObjectTemplate Arrow = new("prefab_obj_tiro", BuildArrow);
    public static readonly ObjectTemplate Enemy = new("prefab_obj_inimigo", BuildEnemy);
    public static readonly ObjectTemplate Axe = new("prefab_obj_machado", BuildAxe);
    public static readonly ObjectTemplate EnemySpawn = new("prefab_obj_spawnInimigo", BuildEnemySpawn);

    public static void Register(World w)
    {
        w.RegisterTemplate(DamageNumber);
        w.RegisterNetworkTemplate(Arrow);
        w.RegisterNetworkTemplate(Enemy);
        w.RegisterTemplate(Axe);
        w.RegisterTemplate(EnemySpawn);
        // No enemy reacts to another's hit zone, and crowds of them would only cost physics time.
        w.Physics.IgnoreTriggerPairs(Tags.Inimigo, Tags.Inimigo);
    }

    private static SceneObject BuildDamageNumber(World w)
    {
        var o = w.CreateObject("prefab_obj_danoFB");
        var t = o.AddComponent<WorldText>();
        t.Height = 0.45f;
        t.Color = Rgba.White;
        o.AddComponent<script_danoFB>().txt_danoFB = t;
        return o;
    }

    private static SceneObject BuildArrow(World w)
    {
        var o = w.CreateObject("prefab_obj_tiro");
        Templates.Body(o, 0.1f, gravity: false);
        Templates.Box(o, new Vector3(0.9f, 0.2f, 0.6f), trigger: true);
        // Online the shooter streams its arrow's flight; the other computer's copy follows it.
        o.AddComponent<NetworkView>().SyncState = true;
        o.AddComponent<script_tiroTudo>().prefab_obj_danoFB = DamageNumber;
        Templates.Sprite(w, o, "spr_tiro", "Sprites/spr_tiro", 12);
        return o;
    }

    private static SceneObject BuildEnemy(World w)
    {
        var o = w.CreateObject("prefab_obj_inimigo");
        o.Tag = Tags.Inimigo;
        Templates.Body(o, 1f);
        // The body: solid, shaped to the sprite; the drone turns it into a trigger.
        var mesh = o.AddComponent<MeshCollider>();
        mesh.Size = new Vector3(0.9f, 1.4f, 0.6f);
        mesh.Center = new Vector3(0, 0.7f, 0);
        mesh.Material = PhysicsMaterial.Frictionless;
        // A slightly larger hit zone for arrows and pickups.
        Templates.Box(o, new Vector3(1.1f, 1.6f, 1f), new Vector3(0, 0.75f, 0), trigger: true);
        // Online the owner streams its enemy; the other computer's copy follows.
        o.AddComponent<NetworkView>().SyncState = true;
        var core = o.AddComponent<script_inimigoTudo>();
        var lenhadorKind = o.AddComponent<script_inimigoLenhadorTudo>();
        lenhadorKind.Enabled = false;
        // A new axe starts clear of its thrower, so that coming back it enters the thrower again and is caught.
        lenhadorKind.offset = 1.2f;
        lenhadorKind.spawnarPode = false;
        lenhadorKind.prefab_obj_machado = Axe;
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
        Templates.Sprite(w, barra, "spr_vidaBarraFundo", "Sprites/spr_vidaBarraInimigoFundo", 20);
        var frente = Templates.Sprite(w, barra, "spr_vidaBarraFrente", "Sprites/spr_vidaBarraInimigo", 21).Object;
        frente.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        core.spr_vidaBarraFrente = frente;
        return o;
    }

    private static SceneObject BuildAxe(World w)
    {
        var o = w.CreateObject("prefab_obj_machado");
        Templates.Body(o, 0.2f, gravity: false);
        var col = o.AddComponent<SphereCollider>();
        col.Radius = 0.35f;
        col.IsTrigger = true;
        o.AddComponent<script_machadoTudo>();
        Templates.Sprite(w, o, "spr_machado", "Sprites/spr_machado", 12);
        return o;
    }

    private static SceneObject BuildEnemySpawn(World w)
    {
        var o = w.CreateObject("prefab_obj_spawnInimigo");
        o.Tag = Tags.Spawn;
        o.AddComponent<NetworkView>();
        o.AddComponent<script_spawnInimigoTudo>().prefab_obj_inimigo = Enemy;
        return o;
    }

    private static SceneObject KindSprite(World w, SceneObject parent, string name, string sprite)
        => Templates.Sprite(w, parent, name, sprite, 9).Object;
}
