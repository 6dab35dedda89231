using System.Numerics;
using System.Text.Json;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Network;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Online;

/// <summary>Two computers fight the same enemies through the real server over loopback.</summary>
[StartsFirst]
public class SharedEnemiesTests
{
    /// <summary>Each enemy of a computer's dump by its network id: its kind, its full and its current health.</summary>
    public static Dictionary<int, (string Kind, float Max, float Now)> Enemies(Computer c)
    {
        using var doc = JsonDocument.Parse(SceneDump.ToJson(c.World));
        var root = doc.RootElement;
        var netIds = root.GetProperty("network").GetProperty("objects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("id").GetInt32(), o => o.GetProperty("netId").GetInt32());
        var found = new Dictionary<int, (string, float, float)>();
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        {
            if (o.GetProperty("name").GetString() != "prefab_obj_inimigo") continue;
            var core = o.GetProperty("components").GetProperty(nameof(script_inimigoTudo));
            found[netIds[o.GetProperty("id").GetInt32()]] = (core.GetProperty("tipo").GetString()!,
                core.GetProperty("vidaMax").GetSingle(), core.GetProperty("vidaAtual").GetSingle());
        }
        return found;
    }

    private static SceneObject EnemyOf(Computer c, int netId)
        => c.World.FindAllWithTag("Inimigo").Single(e => e.GetComponent<NetworkView>()!.NetworkId == netId);

    private static int NetIdOf(SceneObject? o) => o?.GetComponent<NetworkView>()?.NetworkId ?? 0;

    /// <summary>The archer an enemy's kind behaviour is after, and the one its core faces.</summary>
    private static (int Kind, int Faced) TargetOf(SceneObject enemy)
    {
        SceneObject? kind = enemy.GetComponent<script_inimigoMineiroTudo>() is { Enabled: true } m ? m.obj_player
            : enemy.GetComponent<script_inimigoLenhadorTudo>() is { Enabled: true } l ? l.obj_player
            : enemy.GetComponent<script_inimigoDroneTudo>()!.obj_player;
        return (NetIdOf(kind), NetIdOf(enemy.GetComponent<script_inimigoTudo>()!.playerAlvo));
    }

    /// <summary>A seed whose first draws, as an online spawner makes them, give a miner and then a lumberjack.</summary>
    private static ulong MinerThenLumberjack()
    {
        for (ulong seed = 1; ; seed++)
        {
            var r = new Rng(seed);
            var first = script_inimigoTudo.DrawStatus(r);
            var second = script_inimigoTudo.DrawStatus(r);
            if (first.Tipo == 3 && second.Tipo == 1) return seed;
        }
    }

    [Fact]
    public void Both_computers_hold_the_same_enemies_agree_on_their_targets_and_a_kill_pays_its_killer_once()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "caça");
        var b = rig.Joins("B", "caça");
        rig.Must(() => a.ArcherOf(b) is not null && b.ArcherOf(a) is not null, "both archers on both");
        rig.Must(() => NetIdOf(a.Own) != 0 && NetIdOf(b.Own) != 0, "both archers named");

        // B found two players, so B runs the waves. This test makes its wave itself, with known kinds:
        // a miner at x 2, clear of both archers, and a lumberjack near the corner behind them.
        var director = b.World.Find("prefab_obj_admGame")!.GetComponent<script_admGameOn>()!;
        director.CancelInvoke(nameof(script_admGameOn.SpawnInimigo));
        var points = b.World.FindAllWithTag("Spawn").Select(o => o.GetComponent<script_spawnInimigoTudo>()!).Where(p => p.lado == 1).ToArray();
        points[0].Transform.Position = new Vector3(2f, 0.5f, 0f);
        points[1].Transform.Position = new Vector3(-19.5f, 0.5f, 0f);
        b.World.Random.Reseed(MinerThenLumberjack());
        points[0].SpawnInimigo(true, 125f);
        points[1].SpawnInimigo(true, 125f);
        rig.Must(() => Enemies(b).Count == 2 && Enemies(a).Count == 2 && Enemies(b).Keys.All(k => k > 0), "the wave on both");

        // Same network ids, same kind, same health, on both computers' dumps.
        var onB = Enemies(b);
        Assert.Equal(onB, Enemies(a));
        Assert.Equal(new[] { "lenhador", "mineiro" }, onB.Values.Select(e => e.Kind).Order());
        Assert.All(onB.Values, e => Assert.True(e.Max > (e.Kind == "mineiro" ? 40f : 30f) && e.Now == e.Max, $"{e}"));
        int miner = onB.Single(e => e.Value.Kind == "mineiro").Key;
        int lumberjack = onB.Single(e => e.Value.Kind == "lenhador").Key;
        Assert.All(a.World.FindAllWithTag("Inimigo"), e => Assert.False(e.GetComponent<NetworkView>()!.IsMine));
        Assert.Equal(1, EnemyOf(a, miner).GetComponent<script_inimigoTudo>()!.spr_inimigos.Count(s => s.ActiveSelf));

        // A walks right: now the miner is nearer A and the lumberjack nearer B. B's enemies choose, and both computers agree.
        rig.Hold(a, "joyMove", new Vector2(1f, 0f), 2.0);
        rig.Seconds(1.5);
        int archerA = NetIdOf(a.Own), archerB = NetIdOf(b.Own);
        foreach (var c in new[] { a, b })
        {
            Assert.Equal((archerA, archerA), TargetOf(EnemyOf(c, miner)));
            Assert.Equal((archerB, archerB), TargetOf(EnemyOf(c, lumberjack)));
        }

        // B shoots the miner down: B's coins rise by 10 once, A's do not, and the miner is gone on both.
        string aMoney = a.Text("txt_dinheiro");
        rig.Must(() =>
        {
            b.World.Find("joyTiro")!.GetComponent<Ringbow.Platform.UI.OnScreenStick>()!.Push(new Vector2(1f, 0f));
            return !Enemies(b).ContainsKey(miner) && !Enemies(a).ContainsKey(miner);
        }, "the miner shot down on both", 15);
        rig.Seconds(1.0);
        Assert.Equal("$ 5010", b.Text("txt_dinheiro"));
        Assert.Equal(5010, b.Own!.GetComponent<script_playerTudo>()!.dinheiro);
        Assert.Equal(5010, a.ArcherOf(b)!.GetComponent<script_playerTudo>()!.dinheiro);
        Assert.Equal(aMoney, a.Text("txt_dinheiro"));
        Assert.Equal(5000, a.Own!.GetComponent<script_playerTudo>()!.dinheiro);
        Assert.Equal(1, b.Client.CallsSent.GetValueOrDefault(nameof(script_playerTudo.DinheiroTextAtt)));
        Assert.Equal(0, a.Client.CallsSent.GetValueOrDefault(nameof(script_playerTudo.DinheiroTextAtt)));

        // The lumberjack lives on, the same on both; no call was refused and nothing failed.
        Assert.Equal(Enemies(b), Enemies(a));
        Assert.True(Enemies(a).ContainsKey(lumberjack));
        foreach (var c in new[] { a, b })
        {
            Assert.Equal(0, c.World.CallsRefused);
            Assert.True(c.World.ErrorCount == 0, $"{c}: {string.Join("; ", c.World.Errors)}");
        }
    }
}
