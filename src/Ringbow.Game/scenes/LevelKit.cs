namespace Ringbow.Game;

/// <summary>Pieces the level rings are made of.</summary>
public static class LevelKit
{
    public const float GroundDepth = 2f;

    /// <summary>The name of the object that carries a level's two directors, which the archer finds them by.</summary>
    public const string DirectorName = "prefab_obj_admGame";

    /// <summary>A walker below this height has fallen off the ring.</summary>
    public const float FallLine = -20f;

    /// <summary>A ground strip along a leg from <paramref name="from"/> to <paramref name="to"/> (along the leg's axis), top at <paramref name="top"/>.</summary>
    public static SceneObject Ground(World w, int side, float from, float to, float top, float thickness = 1f, string sprite = "Sprites/spr_chao")
    {
        float len = MathF.Abs(to - from);
        float mid = (from + to) / 2;
        var o = w.CreateObject("Chao");
        o.Tag = Tags.Chao;
        o.Transform.Position = Leg.Of(side).Point(mid, top - thickness / 2);
        o.Transform.Rotation = Leg.Of(side).Rotation;
        var box = Templates.Box(o, new Vector3(len, thickness, GroundDepth));
        // Walkers set their speed themselves; friction would only pin them to walls.
        box.Material = PhysicsMaterial.Frictionless;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.TiledSize = new Vector2(len, thickness);
        return o;
    }

    /// <summary>A floating platform that the player jumps up through; it turns solid once the player leaves it from above.</summary>
    public static SceneObject PassThrough(World w, int side, float from, float to, float top)
    {
        var o = Ground(w, side, from, to, top, 0.5f, "Sprites/spr_plataforma");
        o.Require<BoxCollider>().IsTrigger = true;
        return o;
    }

    /// <summary>A corner volume where two legs meet.</summary>
    public static SceneObject Corner(World w, float x, float z)
    {
        var o = w.CreateObject("Quina");
        o.Tag = Tags.Quina;
        // Tall, so a player jumping past the corner still turns; narrow, so the one-unit nudge leaves it.
        o.Transform.Position = new Vector3(x, 3f, z);
        Templates.Box(o, new Vector3(1f, 8f, 1f), trigger: true);
        o.AddComponent<script_quinaTudo>();
        return o;
    }

    public static SceneObject Vine(World w, int side, float along, float bottom, float top)
    {
        var o = w.CreateObject("Cipo");
        o.Tag = Tags.Cipo;
        o.Transform.Position = Leg.Of(side).Point(along, (bottom + top) / 2);
        o.Transform.Rotation = Leg.Of(side).Rotation;
        Templates.Box(o, new Vector3(0.6f, top - bottom, 1f), trigger: true);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = "Sprites/spr_cipo";
        sr.TiledSize = new Vector2(0.5f, top - bottom);
        sr.SortingOrder = 5;
        return o;
    }

    public static void Corners(World w)
    {
        Corner(w, 20f, 0f);
        Corner(w, 20f, 40f);
        Corner(w, -20f, 40f);
        Corner(w, -20f, 0f);
    }

    /// <summary>The director object with both directors; offline scenes carry the online one switched off.</summary>
    public static script_admGameOff Director(World w, string music = GameSounds.Dia)
    {
        var o = w.CreateObject(DirectorName);
        var off = o.AddComponent<script_admGameOff>();
        o.AddComponent<script_admGameOn>().Enabled = false;
        var audio = o.AddComponent<AudioPlayer>();
        audio.Clip = music;
        audio.Loop = true;
        audio.Volume = 0.6f;
        return off;
    }

    /// <summary>
    /// The director object of an online level: the online director switched on with its network view,
    /// the offline one off, standing where this computer's archer is spawned.
    /// </summary>
    public static script_admGameOn DirectorOnline(World w, Vector3 spawn, OnlinePlay online, string music = GameSounds.Dia)
    {
        var off = Director(w, music);
        off.Enabled = false;
        var o = off.Object;
        o.Transform.Position = spawn;
        o.AddComponent<NetworkView>();
        var on = o.Require<script_admGameOn>();
        on.Enabled = true;
        on.prefab_obj_player = Templates.Player;
        on.online = online;
        return on;
    }

    /// <summary>
    /// A level's scenery, enemy and chest spawn points and teleporters, in that order; the spawn points
    /// of the ring's own level (<paramref name="ringOf"/>, by default this one).
    /// </summary>
    public static void Placements(World w, string name, string? ringOf = null)
    {
        Scenery.Place(w, name);
        EnemySpawns.Place(w, ringOf ?? name);
        ChestSpawns.Place(w, ringOf ?? name);
        Teleporters.Place(w, name);
    }

    /// <summary>How far screen-right of the first archer the second one starts, on the same leg.</summary>
    public const float PartnerStartGap = 3f;

    /// <summary>
    /// An online level on the ring of offline level <paramref name="ringOf"/>: this computer's director
    /// where its archer is spawned (<paramref name="dress"/> sets what the level adds to it, before the
    /// ring), that level's ground, spawn points and chest points, this level's scenery and teleporter,
    /// the rig and the HUD.
    /// </summary>
    public static script_admGameOn OnlineLevel(World w, OnlinePlay online, string name, string ringOf, Action<World> ring,
        float startAlong, string label, Action<script_admGameOn>? dress = null)
    {
        var adm = DirectorOnline(w, Leg.Of(1).Point(startAlong, 0.05f), online);
        adm.pontosPlayer = [Leg.Of(1).Point(startAlong, 0.05f), Leg.Of(1).Point(startAlong + PartnerStartGap, 0.05f)];
        dress?.Invoke(adm);
        ring(w);
        Placements(w, name, ringOf);
        Rig(w, 1, startAlong);
        HudFinish(w, adm, label);
        OnlineHud.Build(w, adm);
        return adm;
    }

    /// <summary>Ties the HUD to the director: the back button and the level label.</summary>
    public static void HudFinish(World w, script_admGameOff adm, string label) => HudFinish(w, adm.VoltarMenu, label);

    /// <summary>The same for an online level, whose director also takes the level clock text from the scene.</summary>
    public static void HudFinish(World w, script_admGameOn adm, string label)
    {
        adm.txt_tempo = w.Find("txt_tempo")?.GetComponent<UiText>();
        HudFinish(w, adm.VoltarMenu, label);
    }

    private static void HudFinish(World w, Action voltar, string label)
    {
        w.Require("btn_voltar").Require<UiButton>().OnClick(voltar);
        w.Require("txt_level").Require<UiText>().Text = label;
    }

    /// <summary>An enemy standing on a leg from the start (levels without spawn points yet, tests).</summary>
    public static SceneObject Enemy(World w, int side, float along, float y = 0.05f)
    {
        var e = CombatTemplates.Enemy.Build(w);
        e.Transform.Position = Leg.Of(side).Point(along, y);
        e.Transform.Rotation = Leg.Of(side).Rotation;
        return e;
    }

    /// <summary>The camera rig, on a leg.</summary>
    public static SceneObject Rig(World w, int side, float along)
    {
        var rig = Templates.CameraRig.Build(w);
        rig.Transform.Position = Leg.Of(side).Point(along, 0f);
        return rig;
    }

    /// <summary>The camera rig and the player, on a leg.</summary>
    public static SceneObject RigAndPlayer(World w, int side, float along)
    {
        Rig(w, side, along);
        var player = Templates.Player.Build(w);
        player.Transform.Position = Leg.Of(side).Point(along, 0.05f);
        return player;
    }

    /// <summary>
    /// The day-and-night set-up: the global light, and the sun turning round a pivot far behind the ring
    /// so its height sweeps -35..35, starting at sunrise (on the horizon, daylight 1).
    /// </summary>
    public static void DayAndNight(World w)
    {
        var luz = w.CreateObject("prefab_obj_globalLight");
        var light = luz.AddComponent<Light2D>();
        light.Global = true;
        light.Intensity = 1f;

        var pivot = w.CreateObject("cicloControlador");
        pivot.Transform.Position = new Vector3(0f, 0f, 75f);
        pivot.Transform.EulerAngles = new Vector3(0f, 0f, 270f);
        var sol = w.CreateObject("prefab_obj_sol", pivot);
        sol.Transform.LocalPosition = new Vector3(0f, 35f, 0f);
        var sr = sol.AddComponent<SpriteRenderer>();
        sr.Sprite = "Sprites/spr_sol";
        sr.SortingOrder = -50;
        sol.Transform.LocalScale = new Vector3(4f, 4f, 1f);
    }

    /// <summary>A child carrying a point light (torches, teleporters).</summary>
    public static SceneObject PointLight(World w, SceneObject parent, float height, Rgba color, float radius, float intensity)
    {
        var o = w.CreateObject("luz", parent);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var light = o.AddComponent<Light2D>();
        light.Color = color;
        light.Radius = radius;
        light.Intensity = intensity;
        return o;
    }
}
