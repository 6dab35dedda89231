/*
 * Sends single arrows through small flat levels and checks what becomes of them on meeting an
 * enemy, the ground, a player, a shovel or a comet, or nothing at all. Shoot creates the arrow
 * from its template and sets speed, damage and owner itself, so the rules of the bow play no part.
 * Range supplies tagged trigger boxes as targets, while LevelKit supplies real enemies. After
 * running the world for a set time, the tests read the arrow, its target and the damage numbers
 * found by Numbers.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Combat;

public class ArrowTests
{
    /// <summary>A column of objects with a tag at x = 3, 4, 5 ... that an arrow from x 0 meets in turn.</summary>
    private static World Range(string tag, int count, Action<SceneObject>? each = null)
        => FlatLevel.New(extra: w =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = w.CreateObject(tag + i);
                o.Tag = tag;
                o.Transform.Position = new Vector3(3 + i, 0.8f, 0);
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Runs last, so a caller can still change the tag, the position or the collider
                // set above.
                each?.Invoke(o);
            }
        }, playerAt: new Vector3(-3f, 0.05f, 0f));

    /// <summary>
    /// By default the arrow flies along plus X at 10 units a second, 0.8 above the ground, and so
    /// reaches a target at x 3 in about 0.3 seconds. The player is its owner, which decides whom it
    /// may hurt.
    /// </summary>
    private static script_tiroTudo Shoot(World w, int dano = 7, Vector3? at = null, Vector3? velocity = null)
    {
        var arrow = w.Instantiate(CombatTemplates.Arrow, at ?? new Vector3(0, 0.8f, 0), Quaternion.Identity);
        arrow.GetComponent<Rigidbody>()!.Velocity = velocity ?? new Vector3(10, 0, 0);
        var t = arrow.GetComponent<script_tiroTudo>()!;
        t.dano = dano;
        t.dono = w.Player().Object;
        return t;
    }

    private static IEnumerable<script_danoFB> Numbers(World w)
        => w.Objects.Select(o => o.GetComponent<script_danoFB>()).OfType<script_danoFB>();

    [Fact]
    public void An_arrow_hitting_an_enemy_deals_its_damage_shows_the_number_and_ends()
    {
        var w = FlatLevel.New(extra: w => LevelKit.Enemy(w, 1, 3f), playerAt: new Vector3(-3f, 0.05f, 0f));
        w.Run(2);
        var enemy = w.FindWithTag("Inimigo")!.GetComponent<script_inimigoTudo>()!;
        // With 100 health a hit of 7 cannot kill, so the enemy is still there to be read
        // afterwards.
        float before = enemy.vidaAtual = enemy.vidaMax = 100f;
        var arrow = Shoot(w);
        w.RunSeconds(0.5f);
        Assert.Equal(before - 7, enemy.vidaAtual);
        Assert.True(arrow.Object.IsDestroyed);
        var fb = Assert.Single(Numbers(w));
        Assert.Equal("7", fb.txt_danoFB.Text);
        // The number appears about a unit above the arrow's height of 0.8, and the last tenth
        // allows for its slow rise since the hit.
        Assert.InRange(fb.Transform.Position.Y - 0.8f, 1f, 1.1f);
    }

    [Fact]
    public void With_the_thunder_blessing_an_arrow_pierces_a_row_and_still_ends_on_the_ground()
    {
        var w = FlatLevel.New(extra: w =>
        {
            for (int i = 0; i < 3; i++) LevelKit.Enemy(w, 1, 0.5f + 2 * i);
        }, playerAt: new Vector3(-4f, 0.05f, 0f));
        w.Run(2);
        var enemies = w.FindAllWithTag("Inimigo").Select(e => e.GetComponent<script_inimigoTudo>()!).ToList();
        foreach (var e in enemies) e.vidaAtual = e.vidaMax = 100f;
        w.Player().bencaoTrovao = true;
        // Falling 0.8 a second from a height of 0.8, the arrow meets the ground after about a
        // second, near x 8. That is beyond the last enemy, placed at 4.5, so the whole row is
        // crossed first.
        var arrow = Shoot(w, at: new Vector3(-2f, 0.8f, 0f), velocity: new Vector3(10, -0.8f, 0));
        w.RunSeconds(1.5f);
        Assert.All(enemies, e => Assert.Equal(93f, e.vidaAtual));
        Assert.Equal(3, Numbers(w).Count());
        Assert.True(arrow.Object.IsDestroyed, "the ground ends it");
    }

    [Fact]
    public void An_arrow_touching_a_player_before_the_shovel_neither_hurts_nor_ends()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // In 0.4 seconds the arrow covers 1.6 of the 2 units to the player's centre, so the check
        // is made while it is at the player and not beyond.
        var arrow = Shoot(w, at: p.Transform.Position + new Vector3(-2, 0.8f, 0), velocity: new Vector3(4, 0, 0));
        w.RunSeconds(0.4f);
        Assert.Equal(100f, p.vidaAtual);
        Assert.False(arrow.Object.DestroyRequested);
    }

    [Fact]
    public void The_shovel_throws_an_arrow_back_and_then_it_hurts_its_owner()
    {
        var w = Range("TratorPa", 1);
        var p = w.Player();
        // Switched off and without gravity, the player hangs at height 2, in the path of the
        // returning arrow at 2.8.
        p.Enabled = false;
        p.rb.UseGravity = false;
        p.Transform.Position = new Vector3(-3f, 2f, 0f);
        var arrow = Shoot(w, dano: 9, at: new Vector3(0, 2.8f, 0));
        w.Find("TratorPa0")!.Transform.Position = new Vector3(3f, 2.8f, 0f);
        w.RunSeconds(1.5f);
        // The shovel's touch sets semDono, and from then on the arrow may hurt the player who is
        // still its dono.
        Assert.True(arrow.semDono);
        Assert.InRange(p.vidaAtual, 91f, 91.2f); // plus a regeneration tick
        Assert.True(arrow.Object.IsDestroyed);
    }

    [Fact]
    public void An_arrow_that_hits_nothing_ends_after_five_seconds()
    {
        var w = FlatLevel.New();
        // High up and almost still, the arrow touches nothing, so only its age can end it. The two
        // checks lie at 4.9 and 5.1 seconds.
        var arrow = Shoot(w, at: new Vector3(0, 6, 0), velocity: new Vector3(0, 0.01f, 0));
        w.RunSeconds(4.9f);
        Assert.False(arrow.Object.IsDestroyed);
        w.RunSeconds(0.2f);
        Assert.True(arrow.Object.IsDestroyed);
    }

    [Fact]
    public void A_damage_number_rises_a_tenth_per_second_and_is_gone_after_one_and_a_half()
    {
        var w = FlatLevel.New();
        var fb = w.Instantiate(CombatTemplates.DamageNumber, new Vector3(0, 2, 0), Quaternion.Identity);
        w.RunSeconds(1.4f);
        // At a tenth of a unit a second, 1.4 seconds lift it from 2 to 2.14.
        Assert.InRange(fb.Transform.Position.Y, 2.13f, 2.15f);
        w.RunSeconds(0.2f);
        Assert.True(fb.IsDestroyed);
    }

    [Fact]
    public void A_comet_takes_the_arrow_with_it_even_with_the_blessing()
    {
        var w = Range("Cometa", 1);
        // The blessing lets an arrow go on through enemies, so its end here shows that a comet is
        // an exception.
        w.Player().bencaoTrovao = true;
        var arrow = Shoot(w);
        w.RunSeconds(0.5f);
        Assert.True(arrow.Object.IsDestroyed);
        Assert.Null(w.Find("Cometa0"));
    }
}
