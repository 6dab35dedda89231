/*
 * Plays the truck boss in the first boss scene and checks its health display, its two phases, its
 * damage and its arena limits. Level loads the scene, steps it twice and hands back the world with
 * the truck, so each test starts from a fresh world that it may change freely. Tests then set
 * fields, positions or velocities directly, step the world, and read the result from the truck,
 * its physics components or the HUD. Those about the ball mostly call BorrachaTrue rather than
 * wait for the timed change.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Bosses;

public class TruckTests
{
    /// <summary>
    /// The two steps come before the lookup, so the truck and the HUD are seen after their first
    /// updates. Tests that count time from the start of the scene have to allow for them.
    /// </summary>
    private static (World W, script_chefaoCaminhao Truck) Level()
    {
        var w = GameWorlds.New(scene_gameBossOff_01.Name);
        w.Run(2);
        var truck = w.FindWithTag("Chefao")!.GetComponent<script_chefaoCaminhao>()!;
        return (w, truck);
    }

    /// <summary>
    /// The front bar shows health through its X scale, as a fraction of the full 1500.
    /// </summary>
    private static float BarScale(World w) => w.Find("img_chefaoVidaBarraFrente")!.Transform.LocalScale.X;

    [Fact]
    public void The_first_boss_level_holds_the_truck_with_a_full_bar_on_the_hud()
    {
        var (w, truck) = Level();
        Assert.Equal(1500f, truck.vidaAtual);
        Assert.Equal("1500/1500", w.HudText("txt_chefaoVida"));
        Assert.Equal(1f, BarScale(w));
        Assert.Equal("Canvas", w.Find("img_chefaoVidaBarraFrente")!.Transform.Parent!.Parent!.Object.Name);
    }

    /// <summary>
    /// The scale is what is left over 1500: a hit of 20 leaves 1480, or about 0.9867. The hit of
    /// 1499 leaves a single point, and the truck must still exist a frame later.
    /// </summary>
    [Theory]
    [InlineData(20, "1480/1500", 1480f / 1500f)]
    [InlineData(1499, "1/1500", 1f / 1500f)]
    public void A_hit_lowers_the_text_and_the_bar(int dano, string text, float scale)
    {
        var (w, truck) = Level();
        truck.DanoTomar(dano, false);
        Assert.Equal(text, w.HudText("txt_chefaoVida"));
        Assert.Equal(scale, BarScale(w), 5);
        w.Run(1);
        Assert.False(truck.Object.IsDestroyed);
    }

    [Fact]
    public void A_players_arrow_wears_it_down_by_its_damage()
    {
        var (w, truck) = Level();
        // The arrow starts five units to the left of the truck and has half a second to reach it.
        // A damage of 37 leaves 1463.
        var at = truck.Transform.Position + new Vector3(-5f, 1f, 0f);
        BossKit.Arrow(w, at, 37);
        w.RunSeconds(0.5f);
        Assert.Equal(1500f - 37f, truck.vidaAtual);
    }

    /// <summary>
    /// The samples fall in the middle of the ten-second phases, at 5, 15, 25 and 35 seconds, so a
    /// few frames of drift at a change of phase cannot alter the answer.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(15f, true)]
    [InlineData(25f, false)]
    [InlineData(35f, true)]
    public void It_drives_ten_seconds_then_rolls_up_ten_seconds(float seconds, bool bola)
    {
        var (w, truck) = Level();
        // The level's enemies and the ball itself wear the archer down over half a minute.
        var player = w.Player();
        player.vidaMaxBase = player.vidaAtual = 1e6f;
        // Level has already run two steps, so they are taken off to make the total equal the
        // seconds asked for.
        w.RunSeconds(seconds - 2 * TestWorlds.Dt);
        Assert.Equal(scene_gameBossOff_01.Name, w.ActiveSceneName);
        // Still over its leg of the ring, bouncing between the ground and its roof.
        Assert.InRange(truck.Transform.Position.Y, -0.5f, truck.arenaTeto + 1f);
        Assert.InRange(truck.Transform.Position.X, truck.arenaXMin - 1f, truck.arenaXMax + 1f);
        var o = truck.Object;
        // Each phase has its own collider, the sphere for the ball and the box for driving, and
        // just one of them may be on. Gravity works only while it drives.
        Assert.Equal(bola, o.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(!bola, o.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(!bola, o.GetComponent<Rigidbody>()!.UseGravity);
        Assert.Equal(bola, w.Find("spr_caminhao")!.GetComponent<SpriteAnimator>()!.GetBool("_bola"));
        Assert.Equal(bola ? "bola" : "idle", w.Find("spr_caminhao")!.GetComponent<SpriteAnimator>()!.CurrentAnimation);
    }

    [Fact]
    public void Rolling_up_launches_it_upwards_and_it_bounces_back_off_its_arena_roof()
    {
        var (w, truck) = Level();
        // Calling the change directly saves ten seconds of simulated driving.
        truck.BorrachaTrue();
        w.Run(1);
        var rb = truck.Object.GetComponent<Rigidbody>()!;
        Assert.InRange(rb.Velocity.Y, 9f, 10.5f);
        Assert.InRange(MathF.Abs(rb.Velocity.X), 0f, 10f);
        float top = 0f;
        // The highest point of 300 frames is kept, because the height on a single frame depends on
        // where in its bounce the ball is.
        for (int i = 0; i < 300; i++) { w.Run(1); top = MathF.Max(top, truck.Transform.Position.Y); }
        // The lower bound shows that it left the ground, and the upper one that the roof turned it
        // back, with a unit to spare for overshoot.
        Assert.InRange(top, 1f, truck.arenaTeto + 1f);
    }

    /// <summary>
    /// A positive X scale faces left, so a player at -15 gives 1 and a player at 15 gives -1.
    /// </summary>
    [Theory]
    [InlineData(-15f, 1f)]
    [InlineData(15f, -1f)]
    public void Driving_it_turns_to_face_the_player(float playerX, float sign)
    {
        var (w, truck) = Level();
        var p = w.FindWithTag("Player")!;
        p.Transform.Position = new Vector3(playerX, 0.05f, 0f);
        w.Run(1);
        Assert.Equal(sign, MathF.Sign(truck.Transform.LocalScale.X));
        // Turning only flips the sign; the size must stay the same.
        Assert.Equal(1f, MathF.Abs(truck.Transform.LocalScale.X));
    }

    /// <summary>
    /// A speed of 0.5 must come out between five and ten times as large, and -0.5 likewise in its
    /// own direction. Zero stays zero, since no factor can move it, and 3 is already fast enough to
    /// be left alone.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.5f, 5f)]
    [InlineData(-0.5f, -5f, -2.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 3f, 3f)]
    public void As_a_ball_a_slow_sideways_speed_is_multiplied_up(float vx, float min, float max)
    {
        var (w, truck) = Level();
        truck.BorrachaTrue();
        // Lets the launch pass first, so the speed set below is the one the next step works on.
        w.RunSeconds(0.2f);
        var rb = truck.Object.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(vx, 1f, 0f);
        w.Run(1);
        Assert.InRange(rb.Velocity.X, min, max);
        Assert.Equal(0f, rb.Velocity.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touching_it_hurts_the_player_15_to_24_in_either_phase(bool bola)
    {
        var (w, truck) = Level();
        if (bola) truck.BorrachaTrue();
        w.Run(1);
        var rb = truck.Object.GetComponent<Rigidbody>()!;
        rb.Velocity = Vector3.Zero;
        var player = w.Player();
        // The player starts 3.2 units above the truck and falls onto it, which brings about the
        // touch in both phases.
        player.Transform.Position = truck.Transform.Position + new Vector3(0f, 3.2f, 0f);
        float before = player.vidaAtual;
        float drop = 0f;
        // Stops at the first loss of health, so a single touch is measured and not the sum of
        // several.
        for (int i = 0; i < 90 && drop == 0f; i++)
        {
            w.Run(1);
            // The ball would otherwise bounce away from under the falling player.
            if (bola) rb.Velocity = Vector3.Zero;
            if (player.vidaAtual < before) drop = before - player.vidaAtual;
        }
        // If no touch came within 90 frames the drop is still 0, and the range fails the test.
        Assert.InRange(drop, 15f, 24f);
    }
}

public class TruckArenaTests
{
    [Fact]
    public void A_driving_truck_sliding_out_of_its_arena_stops_at_the_edge()
    {
        var w = Ringbow.Tests.Support.GameWorlds.New("scene_gameBossOff_01");
        w.Run(2);
        var truck = w.Objects.Select(o => o.GetComponent<Ringbow.Game.script_chefaoCaminhao>()).First(t => t is not null)!;
        var rb = truck.GetComponent<Ringbow.Platform.Physics.Rigidbody>()!;
        // Half a unit past the right edge and still moving outwards at 6, so one step has to
        // cancel the sideways speed.
        truck.Transform.Position = new System.Numerics.Vector3(truck.arenaXMax + 0.5f, truck.Transform.Position.Y, 0f);
        rb.Velocity = new System.Numerics.Vector3(6f, 0f, 0f);
        w.Run(1);
        Assert.Equal(0f, rb.Velocity.X);
    }
}
