/*
 * Checks how arrows, hits, kills and coins name an archer: by network id in a room, by instance id
 * offline. Apart from the offline test, each test builds OnlineFlat's room, where this computer is
 * actor 2 with archer 5 and the other archer is 9, of actor 1. Its FakeSession runs calls here and
 * lists them in Calls, so a test can read both the call and its effect. Enemy and Name give
 * further objects the ids and owners a case needs.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Enemies;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Online;

public class NamingTests
{
    /// <summary>An enemy of a kind (its core kept off, as in the enemy tests) with the network id and owner given.</summary>
    private static SceneObject Enemy(World w, Vector3 at, int netId, int owner)
    {
        var e = EnemyKit.Kind(w, "mineiro", at);
        Name(e, netId, owner);
        e.GetComponent<script_inimigoTudo>()!.view = e.GetComponent<NetworkView>()!;
        return e;
    }

    private static void Name(SceneObject o, int netId, int owner) => OnlineFlat.Name(o, netId, owner);

    private static (World W, FakeSession Room, SceneObject Own, SceneObject Other) Room() => OnlineFlat.Room();

    [Fact]
    public void An_arrow_names_the_owner_its_network_id_gives_even_with_another_archer_nearer()
    {
        var (w, _, own, other) = Room();
        var arrow = w.Instantiate(CombatTemplates.Arrow, new Vector3(0.5f, 1f, 0f), Quaternion.Identity);
        var tiro = arrow.GetComponent<script_tiroTudo>()!;

        // The arrow at x 0.5 is half a unit from archer 5 and 5.5 from archer 9, so a choice by
        // distance would give own; only a lookup of id 9 gives other.
        tiro.DonoSet(9);
        Assert.Same(other, tiro.dono);
        Assert.True(tiro.online);

        // A number that names nobody here falls back to the archer nearest the arrow.
        tiro.dono = null;
        tiro.DonoSet(own.InstanceId + 1000);
        Assert.Same(own, tiro.dono);
    }

    [Fact]
    public void A_shot_and_its_hit_name_the_shooter_by_network_id_never_by_instance_id()
    {
        var (w, room, own, _) = Room();
        Enemy(w, new Vector3(3f, 0.05f, 0f), 20, 1);
        w.Run(1);
        var arrow = w.Instantiate(CombatTemplates.Arrow, new Vector3(1f, 0.8f, 0f), Quaternion.Identity);
        // Owner 2 makes the arrow this computer's, while the enemy it flies at belongs to actor 1.
        // The gap of 2 units takes about 0.11 s at 18 units a second.
        Name(arrow, 21, 2);
        var tiro = arrow.GetComponent<script_tiroTudo>()!;
        tiro.DonoSet(5);
        tiro.dano = 1;
        arrow.GetComponent<Rigidbody>()!.Velocity = new Vector3(18f, 0f, 0f);
        w.Run(20);

        var hit = Assert.Single(room.Calls, s => s.Method == nameof(script_inimigoTudo.DanoTomarOn));
        Assert.Equal(new object[] { 1, 5 }, hit.Args);
        // Keeps the check above meaningful: were the instance id also 5, the arguments could not
        // show which of the two was sent.
        Assert.NotEqual(5, own.InstanceId);
    }

    /// <summary>
    /// Owner 2 is this computer and owner 1 the other; killer 5 is own and 9 is other. Only the
    /// enemy's owner pays, so both rows with owner 1 expect no payment, whoever killed.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "own")]
    [InlineData(2, 9, "other")]
    [InlineData(1, 5, "nobody")]
    [InlineData(1, 9, "nobody")]
    public void A_kill_is_paid_once_by_the_enemys_owner_to_the_killers_archer_however_many_hits_follow(int owner, int killer, string paid)
    {
        var (w, room, own, other) = Room();
        var enemy = Enemy(w, new Vector3(-10f, 0.05f, 0f), 20, owner);
        var core = enemy.GetComponent<script_inimigoTudo>()!;
        w.Run(1);
        core.vidaAtual = 5f;

        // The first hit takes health from 5 to -45. The two after it must neither pay again nor
        // lower it further, which is why the unpaid case expects -45 and not -145.
        for (int i = 0; i < 3; i++) core.DanoTomarOn(50, killer);
        w.Run(1);

        var pays = room.Calls.Where(s => s.Method == nameof(script_playerTudo.DinheiroTextAtt)).ToList();
        if (paid == "nobody")
        {
            // Another computer's enemy: its owner decides the death; this copy waits for its network-destroy.
            Assert.Empty(pays);
            Assert.False(enemy.IsDestroyed);
            Assert.Equal(-45f, core.vidaAtual);
            Assert.Equal((5000, 5000), (own.GetComponent<script_playerTudo>()!.dinheiro, other.GetComponent<script_playerTudo>()!.dinheiro));
            return;
        }
        var pay = Assert.Single(pays);
        Assert.Same(paid == "own" ? own : other, pay.View.Object);
        Assert.Equal(new object[] { 10 }, pay.Args);
        Assert.True(enemy.IsDestroyed);
        // The HUD shows this computer's own coins, so a reward to archer 9 leaves it at $ 5000.
        Assert.Equal(paid == "own" ? "$ 5010" : "$ 5000", w.Find("txt_dinheiro")!.GetComponent<Ringbow.Platform.UI.UiText>()!.Text);
    }

    /// <summary>
    /// Each row spoils one argument: the first three the damage, the last the killer.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(10_001, 5)]
    [InlineData(-3, 5)]
    [InlineData(10, -1)]
    public void A_hit_no_arrow_can_deal_is_refused_counted_and_not_applied(int dano, int killer)
    {
        var (w, _, _, _) = Room();
        var enemy = Enemy(w, new Vector3(-10f, 0.05f, 0f), 20, 2);
        var core = enemy.GetComponent<script_inimigoTudo>()!;
        w.Run(1);
        core.vidaAtual = 30f;
        // Sent through the view's Rpc rather than called directly as in the kill test, so the call
        // passes the check that counts into CallsRefused.
        enemy.GetComponent<NetworkView>()!.Rpc(nameof(script_inimigoTudo.DanoTomarOn), RpcTarget.AllBuffered, dano, killer);
        Assert.Equal((30f, 1L), (core.vidaAtual, w.CallsRefused));
    }

    [Fact]
    public void The_other_computers_archer_writes_nothing_on_this_hud_and_its_death_leaves_nothing()
    {
        var (w, _, _, other) = Room();
        string vida = w.Find("txt_vida")!.GetComponent<Ringbow.Platform.UI.UiText>()!.Text;
        var copy = other.GetComponent<script_playerTudo>()!;
        copy.DinheiroTextAtt(100);
        copy.DanoTomar(500);
        w.Run(2);
        // The copy's own state does change, 5000 + 100 coins and health below zero; what must stay
        // as it was is the HUD and the scene.
        Assert.Equal((5100, true), (copy.dinheiro, copy.vidaAtual < 0));
        Assert.Equal("$ 5000", w.Find("txt_dinheiro")!.GetComponent<Ringbow.Platform.UI.UiText>()!.Text);
        Assert.Equal(vida, w.Find("txt_vida")!.GetComponent<Ringbow.Platform.UI.UiText>()!.Text);
        Assert.Equal("flat", w.ActiveSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_objects_view_belongs_to_the_rooms_host_and_a_spawned_ones_to_its_spawner(bool host)
    {
        var (w, room, own, other) = Room();
        room.IsHost = host;
        var sceneView = w.Find("prefab_obj_camera")!.GetComponent<NetworkView>()!;
        // Name is not called on the camera's view, so its ownership follows IsHost; the archers
        // carry owners 2 and 1, and theirs stays the same in both rows.
        Assert.Equal(host, sceneView.IsMine);
        Assert.True(own.GetComponent<NetworkView>()!.IsMine);
        Assert.False(other.GetComponent<NetworkView>()!.IsMine);
    }

    [Fact]
    public void Offline_players_are_still_named_by_instance_id()
    {
        var w = FlatLevel.New();
        var p = w.Player().Object;
        Assert.Equal(p.InstanceId, PlayerIds.Of(p));
        Assert.Same(p, PlayerIds.Find(w, p.InstanceId));
        // An id one off finds nobody: Find has no fallback to a nearby archer, unlike DonoSet on
        // an arrow.
        Assert.Null(PlayerIds.Find(w, p.InstanceId + 1));
    }
}
