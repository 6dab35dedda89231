/*
 * Checks how an enemy in an online room behaves on the computer that owns it and on one that holds
 * a copy. Spawned names the enemy with a net id and an owner and gives it its kind, and the owner
 * decides which side is tested. FakeSession records the calls sent, so tests of the owner read
 * room.Calls, while tests of a copy raise the call themselves or set the stream's flags. After
 * that the world runs for a while and the enemy, the archers and the refused calls are compared.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Online;

/// <summary>
/// An online enemy on one computer of a room (this computer is actor 2, its archer net id 5
/// at x 0; the other computer's archer net id 9 at x 6): the owner runs it, a copy follows.
/// </summary>
public class EnemyCopyTests
{
    private const int Mine = 2, Theirs = 1;
    /// <summary>
    /// The kind numbers StatusSetOn takes; the refusal test below shows that 0 and 4 are outside
    /// the range.
    /// </summary>
    private const int Lenhador = 1, Drone = 2, Mineiro = 3;

    private static (World W, FakeSession Room, SceneObject Own, SceneObject Other) Room() => OnlineFlat.Room();

    /// <summary>An enemy network-spawned by <paramref name="owner"/>, given its status as its spawner does, before its start.</summary>
    private static script_inimigoTudo Spawned(World w, Vector3 at, int owner, int tipo, int r, int netId = 20)
    {
        // The order matters: the enemy needs its net id and owner before its status, and both
        // before the first step runs its start hook, which depends on them.
        var e = w.Instantiate(CombatTemplates.Enemy, at, Quaternion.Identity);
        OnlineFlat.Name(e, netId, owner);
        var core = e.GetComponent<script_inimigoTudo>()!;
        Assert.True(core.StatusSetOn(125f, tipo, r));
        return core;
    }

    private static int Calls(FakeSession room, string method) => room.Calls.Count(s => s.Method == method);

    [Fact]
    public void A_copy_follows_its_owner_it_neither_falls_nor_acts_nor_chooses_and_shows_the_health_all_copies_keep()
    {
        var (w, room, _, _) = Room();
        // Placed 3 above the ground, so an unchanged position after 2.5 s proves that it neither
        // fell nor walked.
        var core = Spawned(w, new Vector3(-4f, 3f, 0f), Theirs, Mineiro, 6);
        w.RunSeconds(2.5f);

        Assert.Equal((new Vector3(-4f, 3f, 0f), "mineiro", 70f), (core.Transform.Position, core.tipo, core.vidaMax));
        Assert.True(core.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(core.GetComponent<MeshCollider>()!.IsTrigger);
        Assert.Equal(1, core.spr_inimigos.Count(s => s.ActiveSelf));
        Assert.True(core.dois);
        // A copy left to itself must send nothing; otherwise both computers would act for the same
        // enemy.
        Assert.Empty(room.Calls);

        // Damage reaches a copy as a call: 35 off the full 70 leaves 35, so the health bar shrinks
        // to half its starting width.
        core.GetComponent<NetworkView>()!.Rpc(nameof(script_inimigoTudo.DanoTomarOn), RpcTarget.AllBuffered, 35, 9);
        w.Run(1);
        Assert.Equal(35f, core.vidaAtual);
        Assert.Equal(core.barraFrenteEscalaIni_x / 2, core.spr_vidaBarraFrente.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void The_owner_chooses_the_nearest_archer_and_names_it_only_when_it_changes()
    {
        var (w, room, own, other) = Room();
        // At x -2 the enemy is 2 away from this computer's archer and 8 from the other, so net id
        // 5 is the nearest.
        var core = Spawned(w, new Vector3(-2f, 0.05f, 0f), Mine, Lenhador, 4);
        w.RunSeconds(3.5f);
        var named = room.Calls.Where(s => s.Method == nameof(script_inimigoLenhadorTudo.LenhadorPlayerAlvoSet)).ToList();
        // One call in 3.5 s: choosing the same archer again must not be sent again.
        Assert.Equal(new object[] { 5 }, Assert.Single(named).Args);
        Assert.Same(own, core.playerAlvo);

        // Now about 18 away, so the other archer at x 6 becomes the nearest.
        own.Transform.Position = new Vector3(-20f, 0.05f, 0f);
        w.RunSeconds(1.1f);
        Assert.Equal(new object[] { 9 }, room.Calls.Last(s => s.Method == nameof(script_inimigoLenhadorTudo.LenhadorPlayerAlvoSet)).Args);
        Assert.Equal(2, Calls(room, nameof(script_inimigoLenhadorTudo.LenhadorPlayerAlvoSet)));
        Assert.Same(other, core.GetComponent<script_inimigoLenhadorTudo>()!.obj_player);
    }

    [Fact]
    public void A_target_call_turns_a_copy_to_the_archer_it_names()
    {
        var (w, _, own, other) = Room();
        // Stands between the archers at x 0 and x 6, so the sign of its x scale tells which of
        // them it faces.
        var core = Spawned(w, new Vector3(3f, 0.05f, 0f), Theirs, Lenhador, 4);
        w.Run(2);
        core.GetComponent<NetworkView>()!.Rpc(nameof(script_inimigoLenhadorTudo.LenhadorPlayerAlvoSet), RpcTarget.AllBuffered, 9);
        w.Run(2);
        Assert.Same(other, core.playerAlvo);
        Assert.True(core.Transform.LocalScale.X > 0, "faces the other archer, to its right");
        core.GetComponent<NetworkView>()!.Rpc(nameof(script_inimigoLenhadorTudo.LenhadorPlayerAlvoSet), RpcTarget.AllBuffered, 5);
        w.Run(2);
        Assert.Same(own, core.playerAlvo);
        Assert.True(core.Transform.LocalScale.X < 0, "faces this computer's archer, to its left");
    }

    [Fact]
    public void An_owned_drone_striking_the_other_computers_archer_tells_that_computer_and_is_spent()
    {
        var (w, room, _, other) = Room();
        // Starts right above the other archer, so it can reach its target within the 3 s below.
        var core = Spawned(w, new Vector3(6f, 4f, 0f), Mine, Drone, 5);
        w.Run(2);
        core.GetComponent<NetworkView>()!.Rpc(nameof(script_inimigoDroneTudo.DronePlayerAlvoSet), RpcTarget.AllBuffered, 9);
        var copy = other.GetComponent<script_playerTudo>()!;
        float health = copy.vidaAtual;
        w.RunSeconds(3f);

        Assert.True(core.Object.IsDestroyed);
        // The hit leaves as a single call on the struck archer's own view, which takes it to the
        // computer that owns the archer.
        var hit = Assert.Single(room.Calls, s => s.Method == nameof(script_playerTudo.DanoTomarOn));
        Assert.Same(other, hit.View.Object);
        Assert.InRange((int)hit.Args[0], 5, 19);
        // The copy here is not the archer: the hit is taken on its own computer.
        Assert.Equal(health, copy.vidaAtual);
    }

    [Fact]
    public void An_owned_miner_bumping_the_other_computers_archer_hits_it_there_every_two_seconds()
    {
        var (w, room, _, other) = Room();
        // The other computer's archer, as it stands here: following its stream, a trigger.
        other.GetComponent<Rigidbody>()!.IsKinematic = true;
        // Kinematic and without gravity, the archer stays at x 6 while the miner walks into it.
        other.GetComponent<Rigidbody>()!.UseGravity = false;
        other.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        var core = Spawned(w, new Vector3(6.2f, 0.05f, 0f), Mine, Mineiro, 6);
        w.RunSeconds(4.5f);
        var hits = room.Calls.Where(s => s.Method == nameof(script_playerTudo.DanoTomarOn) && s.View.Object == other).ToList();
        // With a hit every two seconds, 4.5 s hold three if the first comes within half a second,
        // and two if it comes later.
        Assert.InRange(hits.Count, 2, 3);
        Assert.All(hits, h => Assert.InRange((int)h.Args[0], 5, 9));
    }

    [Fact]
    public void A_copys_lumberjack_throws_a_look_alike_when_its_owner_throws_and_it_hurts_nobody()
    {
        var (w, room, own, _) = Room();
        var core = Spawned(w, new Vector3(-2f, 0.05f, 0f), Theirs, Lenhador, 4);
        core.GetComponent<NetworkView>()!.Rpc(nameof(script_inimigoLenhadorTudo.LenhadorPlayerAlvoSet), RpcTarget.AllBuffered, 5);
        var p = own.GetComponent<script_playerTudo>()!;
        // Without regeneration, equal health at the end means that no hit was taken, not that one
        // healed.
        p.vidaRegenCoef = 0f;
        w.RunSeconds(4f);
        // Four seconds with a target and still no axe: a copy does not throw on its own.
        Assert.Null(w.Find("prefab_obj_machado"));

        // The owner's stream: a throw (the count of throws goes from 0 to 1), towards this computer's archer on its left.
        var view = core.GetComponent<NetworkView>()!;
        float health = p.vidaAtual;
        // Set by hand here, as if the stream had delivered it: 16 | 4 | 1 = 21. The copy must
        // notice the change by itself within the next two frames.
        view.StateFlags = (1 << 4) | 4 | 1;
        w.Run(2);
        var axe = w.Find("prefab_obj_machado")!;
        Assert.True(axe.Transform.Position.X < core.Transform.Position.X);
        // Time for the axe to fly out past the archer and return to the thrower, where it is
        // destroyed.
        w.RunSeconds(6f);
        Assert.True(axe.IsDestroyed, "caught by its thrower");
        Assert.Equal(health, p.vidaAtual);
        Assert.True(core.GetComponent<script_inimigoLenhadorTudo>()!.spr_inimigoLenhador!.GetComponent<Ringbow.Platform.Rendering.SpriteAnimator>()!.GetBool("_atk"));
        Assert.DoesNotContain(room.Calls, s => s.Method == nameof(script_playerTudo.DanoTomarOn));
    }

    /// <summary>
    /// A hit of 7 takes 100 to 93 on this computer's archer and leaves a copy at 100. Hits of 20
    /// and 0 lie outside the accepted 1 to 19 and change nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 7, 93f)]
    [InlineData(false, 7, 100f)]
    [InlineData(true, 20, 100f)]
    [InlineData(true, 0, 100f)]
    public void An_enemys_hit_told_by_another_computer_hurts_only_this_computers_own_archer(bool ownArcher, int dano, float after)
    {
        var (w, _, own, other) = Room();
        var archer = (ownArcher ? own : other).GetComponent<script_playerTudo>()!;
        archer.vidaRegenCoef = 0f;
        archer.vidaAtual = 100f;
        archer.GetComponent<NetworkView>()!.Rpc(nameof(script_playerTudo.DanoTomarOn), RpcTarget.All, dano);
        Assert.Equal(after, archer.vidaAtual);
        // A hit on the copy is ignored without being counted as refused; the counter grows just
        // for damage out of range.
        Assert.Equal(dano is >= 1 and <= 19 ? 0L : 1L, w.CallsRefused);
    }

    /// <summary>
    /// The first two rows have a bad time, the next two an unknown kind, and the last two a known
    /// kind with an r it does not take; the tests above use 4, 5 and 6 for kinds 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, Mineiro, 6)]
    [InlineData(-1f, Mineiro, 6)]
    [InlineData(125f, 0, 6)]
    [InlineData(125f, 4, 6)]
    [InlineData(125f, Mineiro, 8)]
    [InlineData(125f, Drone, 4)]
    public void A_status_no_spawner_sends_is_refused_and_counted_and_leaves_the_enemy_kindless(float tempo, int tipo, int r)
    {
        var (w, _, _, _) = Room();
        // Built by hand, because Spawned asserts that the status is accepted.
        var e = w.Instantiate(CombatTemplates.Enemy, new Vector3(-4f, 0.05f, 0f), Quaternion.Identity);
        OnlineFlat.Name(e, 20, Theirs);
        e.GetComponent<NetworkView>()!.Rpc(nameof(script_inimigoTudo.StatusSetOn), RpcTarget.AllBuffered, tempo, tipo, r);
        var core = e.GetComponent<script_inimigoTudo>()!;
        Assert.Equal(("", 0f, 1L), (core.tipo, core.vidaMax, w.CallsRefused));
        // The type pattern binds before the &&, so the enabled check applies to all three kinds:
        // their components may be present but must be off.
        Assert.DoesNotContain(e.Components, c => c is script_inimigoLenhadorTudo or script_inimigoDroneTudo or script_inimigoMineiroTudo && c.Enabled);
    }

    [Fact]
    public void An_owned_enemy_that_falls_out_goes_from_both_computers_unpaid()
    {
        var (w, room, _, _) = Room();
        var core = Spawned(w, new Vector3(-4f, 0.05f, 0f), Mine, Lenhador, 4);
        w.Run(2);
        core.Transform.Position = new Vector3(-4f, -20.5f, 0f);
        // Without gravity it stays where it was put, so the removal comes from its height and not
        // from further falling.
        core.GetComponent<Rigidbody>()!.UseGravity = false;
        w.Run(2);
        // The owner removes it through the session, which takes it from the other computer too,
        // and does so once.
        Assert.Same(core.Object, Assert.Single(room.Despawned));
        Assert.DoesNotContain(room.Calls, s => s.Method == nameof(script_playerTudo.DinheiroTextAtt));
    }
}
