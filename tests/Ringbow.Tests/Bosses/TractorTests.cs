/*
 * Covers the tractor boss and the shovel it carries as a shield. The shovel starts lowered and
 * changes place every three seconds, so a test picks the state it needs by how long it runs before
 * shooting. A lowered shovel throws an arrow back, and the arrow can then hurt the archer who
 * fired it; under a raised one the arrow reaches the tractor. Arrows come from BossKit with a
 * known damage, or from the archer's own fire control when the archer is the one to be hurt.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Bosses;

public class TractorTests
{
    private static (World W, script_chefaoTratorTudo Tractor) Level()
    {
        var w = GameWorlds.New(scene_gameBossOff_02.Name);
        w.Run(2);
        var tractor = w.FindWithTag("Chefao")!.GetComponent<script_chefaoTratorTudo>()!;
        return (w, tractor);
    }

    /// <summary>
    /// The shovel is an object of its own, a child of the tractor, so its LocalPosition is relative
    /// to the tractor.
    /// </summary>
    private static SceneObject Pa(World w) => w.FindWithTag("TratorPa")!;

    [Fact]
    public void The_second_boss_level_holds_the_tractor_with_a_full_bar_and_a_teleporter_to_the_mech_level()
    {
        var (w, tractor) = Level();
        Assert.Equal(1000f, tractor.vidaAtual);
        Assert.Equal("1000/1000", w.HudText("txt_chefaoVida"));
        Assert.Same(tractor.Object, Pa(w).Transform.Parent!.Object);
        // Here the teleporter can be found by its tag from the start, unlike the mech level's,
        // which stays hidden until the boss dies.
        var t = Assert.Single(w.FindAllWithTag("Teleportador"));
        Assert.Equal(scene_gameMecOff.Name, t.GetComponent<script_teleportadorTudo>()!.cenaProx);
    }

    /// <summary>
    /// Down until 3 s, up until 6, down until 9, then up again. The rows fall a second after a
    /// change, clear of the switch itself.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(4f, true)]
    [InlineData(7f, false)]
    [InlineData(10f, true)]
    public void The_shovel_goes_up_and_down_every_three_seconds(float seconds, bool up)
    {
        var (w, _) = Level();
        // Takes off the two frames that Level has run.
        w.RunSeconds(seconds - 2 * TestWorlds.Dt);
        var pa = Pa(w);
        Assert.Equal(up, pa.GetComponent<SpriteAnimator>()!.GetBool("_sobe"));
        var s = pa.GetComponent<script_tratorPaTudo>()!;
        Assert.Equal(up ? s.posicaoCima : s.posicaoBaixo, pa.Transform.LocalPosition);
    }

    [Fact]
    public void A_hit_of_ten_shows_990()
    {
        var (w, tractor) = Level();
        tractor.DanoTomar(10, false);
        Assert.Equal("990/1000", w.HudText("txt_chefaoVida"));
        Assert.Equal(0.99f, w.Find("img_chefaoVidaBarraFrente")!.Transform.LocalScale.X, 5);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(3.5f, true)]
    public void An_arrow_is_thrown_back_by_the_lowered_shovel_and_reaches_the_tractor_under_the_raised_one(float seconds, bool up)
    {
        var (w, tractor) = Level();
        w.RunSeconds(seconds);
        // Starts 7 to the left, on the shovel's side, and covers 8 units in the 0.4 s that follow,
        // enough to meet the shovel or the tractor.
        var arrow = BossKit.Arrow(w, tractor.Transform.Position + new Vector3(-7f, 1.2f, 0f), 25);
        w.RunSeconds(0.4f);
        Assert.Equal(up ? 975f : 1000f, tractor.vidaAtual);
        // An arrow that the shovel throws back is marked semDono and flies left again; one that
        // passes under the shovel keeps the mark off.
        Assert.Equal(!up, arrow.semDono);
        if (!up) Assert.True(arrow.GetComponent<Ringbow.Platform.Physics.Rigidbody>()!.Velocity.X < 0f);
    }

    /// <summary>
    /// The starting points range from close to the shovel to far off, so the way out and back
    /// varies in length.
    /// </summary>
    [Theory]
    [InlineData(-10f)]
    [InlineData(-17.7f)]
    [InlineData(-6.3f)]
    [InlineData(-3.1f)]
    public void The_archer_firing_into_the_lowered_shovel_is_hurt_by_its_own_arrow(float standAt)
    {
        var (w, tractor) = Level();
        var p = w.Player();
        p.Transform.Position = new Vector3(standAt, 0.05f, 0f);
        // Stops the repeating regeneration, so the health falls by exactly the arrow's damage.
        p.CancelInvoke(nameof(script_playerTudo.VidaRegenerar));
        w.Run(2);
        float before = p.vidaAtual;
        // Holds the fire stick to the right for one frame. Single below then insists that exactly
        // one arrow exists.
        w.Hold("joyTiro", new Vector2(1f, 0f), 1);
        var arrow = w.Objects.Select(o => o.GetComponent<script_tiroTudo>()).Single(t => t is not null)!;
        // Read now, because the arrow is destroyed before the check. The whole test lasts little
        // more than 2 s, so the shovel stays down throughout.
        int dano = arrow.dano;
        w.RunSeconds(2f);
        Assert.True(arrow.semDono, "the shovel should have thrown the arrow back");
        Assert.True(arrow.Object.IsDestroyed, "the arrow should end on the archer");
        Assert.Equal(before - dano, p.vidaAtual);
        Assert.Equal(1000f, tractor.vidaAtual);
    }

    /// <summary>
    /// The starting points differ so that the arrow's long steps fall in different places around
    /// the tractor.
    /// </summary>
    [Theory]
    [InlineData(-19f)]
    [InlineData(-18.4f)]
    [InlineData(-17.1f)]
    [InlineData(-15.5f)]
    [InlineData(-13.9f)]
    public void A_fast_arrow_from_far_away_still_hits_the_tractor(float fromX)
    {
        var (w, tractor) = Level();
        // Under the raised shovel, as the existing slow arrow does, but fast enough to cross the tractor in one step.
        w.RunSeconds(3.5f);
        var arrow = BossKit.Arrow(w, new Vector3(fromX, 1.2f, 0f), 25);
        // Replaces the speed of 20 that BossKit gave it, before any frame has run.
        arrow.GetComponent<Ringbow.Platform.Physics.Rigidbody>()!.Velocity = new Vector3(300f, 0f, 0f);
        w.RunSeconds(0.3f);
        // Exactly one hit of 25: the arrow neither passes through unnoticed nor strikes twice.
        Assert.Equal(975f, tractor.vidaAtual);
        Assert.True(arrow.Object.IsDestroyed);
    }
}
