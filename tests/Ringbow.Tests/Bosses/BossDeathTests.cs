/*
 * Runs the same health checks against all four bosses, whose scenes, object names, HUD names and
 * damage methods differ. A table describes each boss, and the theories take only its name and look
 * the rest up, so a new boss is covered by adding one entry. Level loads the boss's scene and lets
 * it start up before a test strikes through the table's Hit function. Health is read from the
 * component, the HUD text and the bar's scale, which must agree.
 */
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Bosses;

/// <summary>What the four bosses' health has in common: the bar stops at zero, the boss leaves, and only offline the archer is blessed.</summary>
public class BossDeathTests
{
    /// <summary>
    /// Hit takes the boss object and returns its damage method bound to that object, which hides
    /// the different component types. Blessing names the player flag that the kill sets, or is null
    /// when it sets none.
    /// </summary>
    public sealed record Boss(
        string Scene, string ObjectName, string Text, string Bar, float Max,
        Func<SceneObject, Action<int, bool>> Hit, string? Blessing);

    /// <summary>
    /// The truck and the helicopter live in the same scene, so each needs its own text and bar
    /// names. Max must match the health the component starts with, since the hits are worked out
    /// from it.
    /// </summary>
    private static readonly Dictionary<string, Boss> Bosses = new()
    {
        ["truck"] = new(scene_gameBossOff_01.Name, "obj_chefaoCaminhao", "txt_chefaoVida", "img_chefaoVidaBarraFrente", 1500f,
            o => o.GetComponent<script_chefaoCaminhao>()!.DanoTomar, nameof(script_playerTudo.bencaoSol)),
        ["tractor"] = new(scene_gameBossOff_02.Name, "obj_chefaoTrator", "txt_chefaoVida", "img_chefaoVidaBarraFrente", 1000f,
            o => o.GetComponent<script_chefaoTratorTudo>()!.DanoTomar, nameof(script_playerTudo.bencaoTrovao)),
        ["helicopter"] = new(scene_gameBossOff_01.Name, "obj_chefaoHeli", "txt_heliVida", "img_heliVidaBarraFrente", 2000f,
            o => o.GetComponent<script_chefaoHeliTudo>()!.DanoTomar, nameof(script_playerTudo.bencaoLua)),
        ["mech"] = new(scene_gameMecOff.Name, "obj_mech", "txt_vidaMec", "img_vidaBarraFrenteMec", 3000f,
            o => o.GetComponent<script_mechPitchTudo>()!.DanoTomar, null),
    };

    /// <summary>
    /// Gives 4 bosses * 2 hits * 2 modes = 16 rows. One hit takes exactly the full health and the
    /// other 2500 more, so both reaching zero and going past it are tried.
    /// </summary>
    public static TheoryData<string, int, bool> Kills()
    {
        var rows = new TheoryData<string, int, bool>();
        foreach (var (name, boss) in Bosses)
            foreach (int hit in new[] { (int)boss.Max, (int)boss.Max + 2500 })
                foreach (bool online in new[] { false, true })
                    rows.Add(name, hit, online);
        return rows;
    }

    public static TheoryData<string> Names() => new(Bosses.Keys);

    /// <summary>
    /// Runs two frames before looking the boss up, so that its start-up has happened and the bar
    /// and text are filled in.
    /// </summary>
    private static (World W, Boss B, SceneObject O) Level(string name)
    {
        var b = Bosses[name];
        var w = GameWorlds.New(b.Scene);
        w.Run(2);
        return (w, b, w.Find(b.ObjectName)!);
    }

    private static float BarScale(World w, Boss b) => w.Find(b.Bar)!.Transform.LocalScale.X;

    private static Dictionary<string, bool> Blessings(script_playerTudo p) => new()
    {
        [nameof(script_playerTudo.bencaoSol)] = p.bencaoSol,
        [nameof(script_playerTudo.bencaoTrovao)] = p.bencaoTrovao,
        [nameof(script_playerTudo.bencaoLua)] = p.bencaoLua,
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_killing_hit_stops_the_bar_at_zero_takes_the_boss_away_once_and_blesses_only_offline(string name, int hit, bool online)
    {
        var (w, b, o) = Level(name);
        var owner = o.GetComponent<IBossHealthFields>()!;
        var session = new FakeSession { IsHost = true };
        // The session is attached only for online rows; offline it stays unused, so its Despawned
        // list must be empty at the end.
        if (online) w.Network = session;
        b.Hit(o)(hit, online);
        // A second hit on the dead boss must change nothing: the health stays at zero and the
        // online despawn is still recorded once.
        b.Hit(o)(10, online);
        Assert.Equal(0f, owner.Health.Current);
        Assert.Equal($"0/{b.Max}", w.HudText(b.Text));
        Assert.Equal(0f, BarScale(w, b));
        // The object is gone only after a frame has run.
        w.Run(1);
        Assert.True(o.IsDestroyed);
        Assert.Equal(online ? new[] { o } : Array.Empty<SceneObject>(), session.Despawned);
        // The expected flags are all false except the boss's own when offline. For the mech
        // Blessing is null and matches no key, so none may be set.
        var expected = Blessings(w.Player()).ToDictionary(kv => kv.Key, kv => !online && kv.Key == b.Blessing);
        Assert.Equal(expected, Blessings(w.Player()));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_hit_one_short_of_its_health_leaves_it_standing_at_one(string name)
    {
        var (w, b, o) = Level(name);
        float full = BarScale(w, b);
        b.Hit(o)((int)b.Max - 1, false);
        Assert.Equal($"1/{b.Max}", w.HudText(b.Text));
        // The bar shrinks in proportion to health from its starting scale: with 1 of 1500 left,
        // the truck's is 1/1500 of what it was.
        Assert.Equal(full / b.Max, BarScale(w, b), 5);
        w.Run(1);
        Assert.False(o.IsDestroyed);
        Assert.DoesNotContain(true, Blessings(w.Player()).Values);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void It_starts_at_full_health_with_its_text_showing_it(string name)
    {
        var (w, b, o) = Level(name);
        var health = o.GetComponent<IBossHealthFields>()!.Health;
        Assert.Equal(b.Max, health.Max);
        Assert.Equal(b.Max, health.Current);
        Assert.Equal($"{b.Max}/{b.Max}", w.HudText(b.Text));
        Assert.Equal(BarScale(w, b), health.BarScaleXAtStart);
    }
}
