/*
 * Covers the helicopter boss: when it starts to fight, how it flies and turns, what its shots do,
 * and how it carries and drops an enemy on its hook. Its timers wait for the camera to face its
 * leg of the level, so Level turns the camera there after two frames, while NewWorld leaves it
 * alone. From then on tests move time forward and look at the result, setting positions or speeds
 * by hand where waiting would be slow or random. The first shot comes at five seconds, and the
 * hook holds an enemy from seven to ten.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Bosses;

public class HeliTests
{
    // The first boss level, the archer kept alive: the truck, the waves and the helicopter's own shots wear it down.
    private static World NewWorld()
    {
        var w = GameWorlds.New(scene_gameBossOff_01.Name);
        var player = w.Player();
        player.vidaMaxBase = player.vidaAtual = 1e6f;
        return w;
    }

    /// <summary>
    /// Returns the helicopter with its clock just started, so the times in the tests count from the
    /// start of the fight.
    /// </summary>
    private static (World W, script_chefaoHeliTudo Heli) Level()
    {
        var w = NewWorld();
        w.Run(2);
        var heli = w.Find("obj_chefaoHeli")!.GetComponent<script_chefaoHeliTudo>()!;
        // Its fight starts on the frame the camera looks at its leg.
        w.Rig().cameraLado = 3;
        return (w, heli);
    }

    /// <summary>
    /// Puts the archer on the helicopter's leg, at z 40, just above the ground.
    /// </summary>
    private static void PutPlayerOnBackLeg(World w, float x) =>
        w.FindWithTag("Player")!.Transform.Position = new Vector3(x, 0.05f, 40f);

    [Fact]
    public void The_first_boss_level_holds_it_over_the_back_leg_with_its_own_full_bar_below_the_trucks()
    {
        var (w, heli) = Level();
        Assert.Equal("Chefao", heli.Object.Tag);
        Assert.Equal(40f, heli.Transform.Position.Z, 3);
        Assert.Equal(2000f, heli.vidaAtual);
        Assert.Equal("2000/2000", w.HudText("txt_heliVida"));
        Assert.Equal("1500/1500", w.HudText("txt_chefaoVida"));
        // Anchored Y grows upwards, so the smaller value is the lower text.
        Assert.True(w.Find("txt_heliVida")!.GetComponent<Ringbow.Platform.UI.UiRect>()!.AnchoredPosition.Y
            < w.Find("txt_chefaoVida")!.GetComponent<Ringbow.Platform.UI.UiRect>()!.AnchoredPosition.Y);
        Assert.Equal("Canvas", w.Find("img_heliVidaBarraFrente")!.Transform.Parent!.Parent!.Object.Name);
        Assert.Equal(2, w.FindAllWithTag("Limitador").Length);
        // Only the size of the speed is fixed here; the sign, its direction of flight, is left
        // open.
        Assert.Equal(7f, MathF.Abs(heli.velocidade));
    }

    /// <summary>
    /// The rows sit 0.1 s either side of each change. The hook is down from 7 to 10, up until 13,
    /// then down again with an enemy, so 13.1 s shows that the cycle repeats.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false, false, "default")]
    [InlineData(5.1f, true, false, "default")]
    [InlineData(6.9f, true, false, "default")]
    [InlineData(7.1f, true, true, "descer")]
    [InlineData(9.9f, true, true, "descer")]
    [InlineData(10.1f, true, false, "sobe")]
    [InlineData(13.1f, true, true, "descer")]
    public void It_fires_first_at_five_seconds_and_carries_an_enemy_from_seven_to_ten(float seconds, bool shot, bool carrying, string anim)
    {
        var (w, heli) = Level();
        // Level has already run two frames, and they count towards the given time.
        w.RunSeconds(seconds - 2 * TestWorlds.Dt);
        Assert.Equal(shot, w.Find("prefab_obj_tiroHeli") is not null);
        Assert.Equal(carrying, heli.inimigoCarregado is not null);
        var gancho = heli.gancho!.GetComponent<script_ganchoTudo>()!;
        Assert.Equal(carrying, gancho.IsDown);
        Assert.Equal(carrying ? gancho.posicaoBaixo : gancho.posicaoCima, gancho.Transform.LocalPosition);
        Assert.Equal(anim, w.Find("spr_heli")!.GetComponent<SpriteAnimator>()!.CurrentAnimation);
        // Its own behaviour may nudge it within the frame; the hook brings it back on the next.
        if (carrying) Assert.InRange(Vector3.Distance(heli.origin!.Transform.Position, heli.inimigoCarregado!.Transform.Position), 0f, 0.1f);
    }

    [Fact]
    public void It_holds_fire_and_lowers_nothing_until_the_camera_turns_onto_its_leg()
    {
        var w = NewWorld();
        var heli = w.Find("obj_chefaoHeli")!.GetComponent<script_chefaoHeliTudo>()!;
        // Twelve seconds is well past both the first shot and the first carry, so a clock that had
        // started with the level would show here. After the turn, 7.2 s is enough for both.
        w.RunSeconds(12f);
        Assert.Null(w.Find("prefab_obj_tiroHeli"));
        Assert.Null(heli.inimigoCarregado);
        w.Rig().cameraLado = 3;
        w.RunSeconds(7.2f);
        Assert.NotNull(w.Find("prefab_obj_tiroHeli"));
        Assert.NotNull(heli.inimigoCarregado);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_release_a_drone_keeps_flying_and_any_other_enemy_drops(bool drone)
    {
        var (w, heli) = Level();
        w.RunSeconds(7.2f);
        var e = heli.inimigoCarregado!;
        Assert.False(e.GetComponent<Rigidbody>()!.UseGravity);
        // The carried enemy holds the components of all three kinds, and the enabled one decides
        // which kind it is. Switching them by hand makes the test independent of the kind that was
        // picked.
        e.GetComponent<script_inimigoDroneTudo>()!.Enabled = drone;
        e.GetComponent<script_inimigoLenhadorTudo>()!.Enabled = false;
        e.GetComponent<script_inimigoMineiroTudo>()!.Enabled = false;
        float y = e.Transform.Position.Y;
        // 7.2 + 3.3 = 10.5 s, about half a second after the release at ten: time enough for a
        // falling enemy to drop more than 0.5, while a drone stays within 0.5 of its height.
        w.RunSeconds(3.3f);
        Assert.Null(heli.inimigoCarregado);
        Assert.Equal(!drone, e.GetComponent<Rigidbody>()!.UseGravity);
        if (drone) Assert.InRange(e.Transform.Position.Y, y - 0.5f, y + 0.5f);
        else Assert.True(e.Transform.Position.Y < y - 0.5f);
    }

    [Theory]
    [InlineData(7f, 10f)]
    [InlineData(-7f, -10f)]
    public void A_limit_wall_turns_it_back(float velocidade, float x)
    {
        var (w, heli) = Level();
        // Starts close to the wall and flies at it. Without a turn, 1.5 s at speed 7 would carry
        // it 10.5 further, to 20.5, far outside the 14 allowed. The field and the body's real
        // velocity must both change sign.
        heli.Transform.Position = new Vector3(x, heli.Transform.Position.Y, 40f);
        heli.velocidade = velocidade;
        w.RunSeconds(1.5f);
        Assert.Equal(-velocidade, heli.velocidade);
        Assert.InRange(heli.Transform.Position.X, -14f, 14f);
        Assert.Equal(-velocidade, heli.Object.GetComponent<Rigidbody>()!.Velocity.X, 3);
    }

    [Theory]
    [InlineData(-10f, 4f)]
    [InlineData(10f, -4f)]
    public void It_faces_the_player_on_its_leg_whichever_way_it_flies(float playerX, float scaleX)
    {
        var (w, heli) = Level();
        // Both flight directions are tried against one player side, so a sprite that faced its
        // direction of travel would fail. A positive X scale faces a player on the left and a
        // negative one a player on the right.
        foreach (float v in new[] { 7f, -7f })
        {
            heli.velocidade = v;
            PutPlayerOnBackLeg(w, heli.Transform.Position.X + playerX);
            w.Run(1);
            Assert.Equal(new Vector3(scaleX, 4f, 1f), heli.Transform.LocalScale);
        }
    }

    [Fact]
    public void A_shot_flies_at_ten_towards_where_the_player_stood()
    {
        var (w, heli) = Level();
        PutPlayerOnBackLeg(w, heli.Transform.Position.X - 6f);
        w.Run(1);
        // Fires directly, without waiting for the timer, and in the same frame as the position
        // read below, so the target is where the player stands now.
        heli.Atirar();
        var shot = w.Find("prefab_obj_tiroHeli")!;
        var v = shot.GetComponent<Rigidbody>()!.Velocity;
        var to = w.FindWithTag("Player")!.Transform.Position - heli.Transform.Position;
        // Depth is dropped because the shot flies within the plane of the leg. A dot product above
        // 0.999 means the two directions are less than 3 degrees apart.
        to.Z = 0f;
        Assert.Equal(10f, v.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(to)) > 0.999f);
    }

    [Fact]
    public void A_shot_hurts_15_to_25_at_each_entry_flies_on_and_ends_after_five_seconds()
    {
        var (w, _) = Level();
        var player = w.Player();
        var p = player.Transform.Position + new Vector3(0f, 0.7f, 0f);
        // Starts 1.5 to the left at speed 10, so 0.3 s takes it 3 units, right through the player
        // and out on the other side. Putting it back makes a second entry, which must hurt again.
        var shot = w.Instantiate(HeliTemplates.Shot, p + new Vector3(-1.5f, 0f, 0f), Quaternion.Identity);
        var rb = shot.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        for (int pass = 0; pass < 2; pass++)
        {
            float before = player.vidaAtual;
            w.RunSeconds(0.3f);
            // Two hits in one pass would cost at least 30, so this range also shows that a single
            // pass hurts once.
            Assert.InRange(before - player.vidaAtual, 15f, 25f);
            Assert.False(shot.IsDestroyed);
            shot.Transform.Position = p + new Vector3(-1.5f, 0f, 0f);
        }
        // The two passes took 0.6 s, so this brings the shot's age to 5.2 s, just over its
        // five-second life.
        w.RunSeconds(4.6f);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void A_players_arrow_wears_it_down_by_its_damage()
    {
        var (w, heli) = Level();
        // The arrow flies at 20. Even if the helicopter flies away at 7, the gap of 3 closes at 13
        // a second, in under a quarter of a second.
        BossKit.Arrow(w, heli.Transform.Position + new Vector3(-3f, 0f, 0f), 37);
        w.RunSeconds(0.5f);
        Assert.Equal(2000f - 37f, heli.vidaAtual);
        Assert.Equal("1963/2000", w.HudText("txt_heliVida"));
        Assert.Equal(1963f / 2000f, w.Find("img_heliVidaBarraFrente")!.Transform.LocalScale.X, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Its_death_drops_the_enemy_on_the_hook(bool online)
    {
        var (w, heli) = Level();
        w.RunSeconds(7.2f);
        var e = heli.inimigoCarregado!;
        // With the drone behaviour off, the enemy must fall once let go, so gravity coming back on
        // proves the drop.
        e.GetComponent<script_inimigoDroneTudo>()!.Enabled = false;
        if (online) w.Network = new FakeSession { IsHost = true };
        heli.DanoTomar(2500, online);
        // The hook lets go within the damage call itself, before any frame runs; the helicopter is
        // destroyed on the frame after.
        Assert.Null(heli.inimigoCarregado);
        w.Run(1);
        Assert.True(heli.Object.IsDestroyed);
        Assert.True(e.GetComponent<Rigidbody>()!.UseGravity);
    }
}
