/*
 * Checks what the enemy kinds have in common: health by kind and clock, payment on death, facing,
 * the health bar, falling out of the level and the choice of target. One builds a flat level with
 * a single enemy and returns both. The tests force the state they need by writing to fields and
 * positions, then either call the enemy's methods directly or step the world so that its own
 * update reacts. Because a step can also move the enemy, some tests put it back in place before
 * they measure.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Combat;

public class EnemyCoreTests
{
    private static (World, script_inimigoTudo) One(float x = 3f, ulong seed = 1)
    {
        var w = FlatLevel.New(extra: w => LevelKit.Enemy(w, 1, x));
        return (w, w.FindWithTag("Inimigo")!.GetComponent<script_inimigoTudo>()!);
    }

    /// <summary>
    /// At 125 seconds the clock stands 5 seconds into its minute, and health is the base plus 5
    /// times a random whole factor. The lenhador gets 30 + 5 x 3 = 45 up to 30 + 5 x 5 = 55. At 120
    /// seconds the seconds are 0, so only the base is left.
    /// </summary>
    [Theory]
    [InlineData("lenhador", 45f, 55f, 5f, 30f)]
    [InlineData("drone", 26f, 46f, 5f, 1f)]
    [InlineData("mineiro", 65f, 75f, 5f, 40f)]
    public void Health_from_the_clock_uses_the_seconds_within_the_minute(string tipo, float min, float max, float step, float atWholeMinutes)
    {
        var (_, e) = One();
        e.tipo = tipo;
        var seen = new HashSet<float>();
        // So many rolls make it practically certain that both ends of the range turn up, which the
        // exact checks on minimum and maximum need.
        for (int i = 0; i < 300; i++)
        {
            e.StatusSet(125f);
            seen.Add(e.vidaMax);
            Assert.Equal(e.vidaMax, e.vidaAtual);
        }
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
        Assert.All(seen, v => Assert.Equal(0f, (v - min) % step));
        e.StatusSet(120f);
        Assert.Equal(atWholeMinutes, e.vidaMax);
    }

    [Fact]
    public void An_enemy_starts_with_its_kind_and_base_health_and_one_kind_switched_on()
    {
        var (_, e) = One();
        // The kind is not fixed by the test, so the expected health follows from it. An unknown
        // kind gives -1 and fails.
        float expected = e.tipo switch { "lenhador" => 30f, "drone" => 1f, "mineiro" => 40f, _ => -1f };
        Assert.Equal(expected, e.vidaMax);
        // The type pattern binds tighter than the &&, so Enabled is asked of all three kinds and
        // not just the last.
        int on = e.Object.Components.Count(c => c is script_inimigoLenhadorTudo or script_inimigoDroneTudo or script_inimigoMineiroTudo && c.Enabled);
        Assert.Equal(1, on);
        Assert.Equal(1, e.spr_inimigos.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void A_kill_pays_nine_to_twenty_once_and_ends_the_enemy()
    {
        var paid = new HashSet<int>();
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var (w, e) = One(seed: seed);
            w.Random.Reseed(seed);
            var p = w.Player();
            int before = p.dinheiro;
            e.vidaAtual = 5f;
            e.DanoTomar(5);
            // The second blow lands before any frame has removed the enemy. It must not pay again,
            // or the total could go over 20.
            e.DanoTomar(5);
            w.Run(1);
            Assert.True(e.Object.IsDestroyed);
            paid.Add(p.dinheiro - before);
        }
        Assert.All(paid, v => Assert.InRange(v, 9, 20));
        // More than five different amounts over 40 seeds show that the payment is rolled and not
        // fixed.
        Assert.True(paid.Count > 5);
    }

    /// <summary>
    /// On side 1 a player at a greater X is to the right. Side 3 looks from the opposite direction,
    /// so the enemy turns right for a player at a smaller X. With no difference it faces left on
    /// both.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(3, 2f, false)]
    [InlineData(3, 0f, false)]
    [InlineData(3, -2f, true)]
    public void An_enemy_faces_its_target_by_world_side_with_ties_facing_left(int side, float playerMinusEnemy, bool right)
    {
        var (w, e) = One(x: 5f);
        w.Run(1);
        var p = w.Player();
        // Keeps the player where the test puts it, so the difference in X is exact.
        p.Enabled = false;
        w.Rig().cameraLado = side;
        p.Transform.Position = new Vector3(5f + playerMinusEnemy, 0.05f, 0f);
        e.Transform.Position = new Vector3(5f, e.Transform.Position.Y, 0f);
        w.Run(1);
        Assert.Equal(right ? e.escalaXIni : -e.escalaXIni, e.Transform.LocalScale.X);
    }

    [Fact]
    public void An_enemy_turned_otherwise_than_its_target_keeps_its_facing()
    {
        var (w, e) = One(x: 5f);
        w.Run(1);
        e.Transform.Rotation = MathX.AngleAxis(10f, Vector3.UnitZ);
        float before = e.Transform.LocalScale.X;
        // The player goes to the side the enemy is not facing: with a positive scale it faces
        // right from x 5, so the player stands at 0. Without the difference in rotation it would
        // turn round.
        w.Player().Transform.Position = new Vector3(before > 0 ? 0f : 9f, 0.05f, 0f);
        w.Run(1);
        Assert.Equal(before, e.Transform.LocalScale.X);
    }

    [Fact]
    public void The_health_bar_shrinks_with_health_and_a_fall_ends_the_enemy_unpaid()
    {
        var (w, e) = One();
        w.Run(1);
        e.vidaMax = 40f;
        e.vidaAtual = 20f;
        w.Run(1);
        // Health of 20 out of 40 halves the bar from its starting scale.
        Assert.Equal(e.barraFrenteEscalaIni_x / 2, e.spr_vidaBarraFrente.Transform.LocalScale.X, 5);
        int money = w.Player().dinheiro;
        e.Transform.Position = new Vector3(0, -20.5f, 0);
        // Without gravity the enemy stays near -20.5, so that depth by itself has to be enough to
        // end it.
        e.GetComponent<Ringbow.Platform.Physics.Rigidbody>()!.UseGravity = false;
        w.Run(2);
        Assert.True(e.Object.IsDestroyed);
        Assert.Equal(money, w.Player().dinheiro);
    }

    [Fact]
    public void A_status_call_on_an_enemy_that_has_its_kind_is_refused_and_the_two_player_search_takes_the_nearest()
    {
        var (w, e) = One(x: 5f);
        w.Run(1);
        float before = e.vidaMax;
        string kind = e.tipo;
        // The enemy already has its kind, so the call must change nothing and be counted once as
        // refused.
        e.GetComponent<Ringbow.Platform.Network.NetworkView>()!.Rpc(nameof(script_inimigoTudo.StatusSetOn), Ringbow.Platform.Network.RpcTarget.All, 125f, 1, 4);
        Assert.Equal((before, kind, 1L), (e.vidaMax, e.tipo, w.CallsRefused));
        Assert.Equal(1, e.spr_inimigos.Count(s => s.ActiveSelf));

        var far = w.Player().Object;
        far.Transform.Position = new Vector3(0, 0.05f, 0);
        var near = w.Instantiate(Templates.Player, new Vector3(7, 0.05f, 0), Quaternion.Identity);
        near.Name = "segundo";
        // The new player is 2 units away and the first one 5, so the new one is chosen.
        e.Transform.Position = new Vector3(5, 0.05f, 0);
        e.SetPlayer();
        Assert.Same(near, e.playerAlvo);
        // Now both players are exactly 5 units away, at 0 and at 10, and the tie goes to the first
        // player.
        near.Transform.Position = new Vector3(10, 0.05f, 0);
        e.Transform.Position = new Vector3(5, 0.05f, 0);
        e.SetPlayer();
        Assert.Same(far, e.playerAlvo);
    }
}

