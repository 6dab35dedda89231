/*
 * Checks the lumberjack enemy and the axe it throws: the launch, the wait between throws, the
 * flight back, the catch and the damage. Lumberjack places the archer, creates the enemy and lets
 * it settle. Most tests then set spawnarPode by hand, run one frame to get the throw and follow
 * the axe that Axe finds. The archer stands still with its own script off and no regeneration, so
 * changes in its life come from hits alone.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Enemies;

public class LumberjackTests
{
    /// <summary>A lumberjack settled on the ground; unless <paramref name="startArming"/>, the test arms it itself.</summary>
    private static (World, script_inimigoLenhadorTudo) Lumberjack(float x, float playerX, float yaw = 0f, float playerYaw = 0f, bool startArming = false)
    {
        var w = EnemyKit.Level();
        w.PlacePlayer(new Vector3(playerX, 0.05f, 0f), playerYaw);
        var e = EnemyKit.Kind(w, "lenhador", new Vector3(x, 0.05f, 0f), yaw);
        w.Run(20);
        var l = e.GetComponent<script_inimigoLenhadorTudo>()!;
        // Cancelling the pending call leaves spawnarPode to the test; otherwise the enemy could
        // arm itself partway through.
        if (!startArming) l.CancelInvoke(nameof(l.MachadoSpawnLiberar));
        return (w, l);
    }

    /// <summary>
    /// Axes already marked for destruction are skipped, so a caught axe is not mistaken for the
    /// next one. Null means none is in flight.
    /// </summary>
    private static script_machadoTudo? Axe(World w)
        => w.Objects.Select(o => o.GetComponent<script_machadoTudo>()).FirstOrDefault(a => a is not null && !a.Object.DestroyRequested);

    private static bool Flag(script_inimigoLenhadorTudo l, string flag)
        => l.spr_inimigoLenhador!.GetComponent<Ringbow.Platform.Rendering.SpriteAnimator>()!.GetBool(flag);

    /// <summary>
    /// The direction is the x axis turned by yaw and flipped by a negative scale: yaw −90 turns +x
    /// into +z, and scale −1 makes that −z.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(0f, -1f, -1f, 0f)]
    [InlineData(-90f, 1f, 0f, 1f)]
    [InlineData(-90f, -1f, 0f, -1f)]
    [InlineData(180f, 1f, -1f, 0f)]
    [InlineData(180f, -1f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, -1f)]
    [InlineData(90f, -1f, 0f, 1f)]
    public void A_throw_starts_the_axe_offset_along_the_facing_and_flies_it_at_five_spinning(float yaw, float scaleX, float dx, float dz)
    {
        // The archer gets the same yaw as the thrower, since a throw needs its target on the same
        // side, and stands 30 units off, out of the way.
        var (w, l) = Lumberjack(0f, -30f, yaw, yaw);
        l.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        l.spawnarPode = true;
        w.Run(1);
        var axe = Axe(w)!;
        var along = new Vector3(dx, 0f, dz);
        Assert.True(MathX.SamePoint(l.Transform.Position + along * l.offset, axe.Transform.Position), $"axe at {axe.Transform.Position}");
        Assert.Equal(scaleX, axe.coef);
        Assert.Equal(scaleX, axe.Transform.LocalScale.X);
        Assert.False(l.spawnarPode);
        Assert.True(Flag(l, "_atk"));
        Assert.False(Flag(l, "_machado"));

        // Two frames at 5 degrees make a 10 degree turn, which reads as 350 for a plain throw
        // after wrapping and as 10 for a mirrored one.
        w.Run(2);
        Assert.Equal(5f, Vector3.Dot(axe.rb!.Velocity, along), 4);
        // −5 degrees a frame about its own z for a plain throw, +5 for a mirrored one; its facing stays.
        Assert.Equal(MathX.Wrap360(-10f * scaleX), axe.Transform.EulerAngles.Z, 3);
        Assert.Equal(l.Transform.EulerAngles.Y, axe.Transform.EulerAngles.Y);
        w.RunSeconds(1f);
        Assert.False(Flag(l, "_atk"));
    }

    [Fact]
    public void A_throw_at_an_angle_off_the_four_sides_makes_no_axe_and_arms_nothing()
    {
        // Both yaws are 45, so the sides agree and only the odd angle keeps the axe from being
        // made.
        var (w, l) = Lumberjack(0f, -30f, 45f, 45f);
        l.spawnarPode = true;
        w.Run(1);
        Assert.Null(Axe(w));
        Assert.False(l.spawnarPode);
        Assert.True(Flag(l, "_atk"));
        // Arming takes 2 to 3 s, so 4 s would reveal a timer that had been started.
        w.RunSeconds(4f);
        Assert.False(l.spawnarPode);
    }

    [Fact]
    public void It_waits_two_to_three_seconds_then_throws_in_the_first_frame_its_target_is_on_its_side()
    {
        var (w, l) = Lumberjack(0f, -5f, 0f, playerYaw: 90f, startArming: true);
        // At 60 frames a second the 20 settling frames take 0.33 s, so this ends at about 1.93 s,
        // before the earliest arming at 2 s. The next 1.1 s passes the latest, at 3 s.
        w.RunSeconds(1.6f); // 20 frames have gone already
        Assert.False(l.spawnarPode);
        w.RunSeconds(1.1f);
        Assert.True(l.spawnarPode);
        w.Run(10);
        Assert.Null(Axe(w));
        // Turning the archer to the thrower's yaw of 0 puts it on the same side, which releases
        // the throw that was waiting.
        w.Player().Transform.Rotation = Quaternion.Identity;
        w.Run(1);
        Assert.NotNull(Axe(w));
        Assert.False(l.spawnarPode);
    }

    [Fact]
    public void An_axe_that_meets_nobody_turns_after_three_seconds_comes_back_at_point_three_a_frame_past_others_and_is_caught()
    {
        // At speed 5 the axe covers about 15 units in 3 s, from −10 to around 5, so it never gets
        // to the archer at 28.
        var (w, l) = Lumberjack(-10f, 28f);
        var other = w.Instantiate(CombatTemplates.Enemy, new Vector3(-5f, 0.05f, 0f), Quaternion.Identity);
        other.GetComponent<script_inimigoTudo>()!.Enabled = false;
        l.spawnarPode = true;
        w.Run(1);
        var axe = Axe(w)!;
        w.RunSeconds(2.95f);
        Assert.True(axe.indo);
        w.RunSeconds(0.1f);
        Assert.False(axe.indo);

        // One frame passes before measuring, so that all five steps belong to the flight back.
        w.Run(1);
        var steps = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            float d0 = Vector3.Distance(axe.Transform.Position, l.Transform.Position);
            w.Run(1);
            steps.Add(d0 - Vector3.Distance(axe.Transform.Position, l.Transform.Position));
        }
        Assert.All(steps, s => Assert.Equal(0.3f, s, 3));

        // Back through the bystander, which does not catch it, to the thrower, which does.
        while (axe.Transform.Position.X > -4f && w.Time < 10) w.Run(1);
        // Tells an axe that arrived from a loop that merely ran out of time.
        Assert.True(axe.Transform.Position.X <= -4f, $"the axe at {axe.Transform.Position} did not come back");
        // Three frames at 0.3 carry the axe 0.9 further, to about −4.9, right into the bystander
        // at −5.
        w.Run(3);
        Assert.False(axe.Object.DestroyRequested);
        Assert.False(Flag(l, "_machado"));
        while (!axe.Object.IsDestroyed && w.Time < 10) w.Run(1);
        Assert.True(axe.Object.IsDestroyed);
        Assert.True(Flag(l, "_machado"));

        // The catch re-arms the thrower 2 to 3 s later, and with its target on its side it throws at once.
        double caught = w.Time;
        while (Axe(w) is null && w.Time < caught + 5) w.Run(1);
        // The two extra frames allow for arming and throwing falling on whole frames.
        Assert.InRange(w.Time - caught, 2.0, 3.0 + 2 * TestWorlds.Dt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_in_the_way_takes_five_going_out_and_coming_back_and_only_the_outward_hit_turns_the_axe(bool onTheWayBack)
    {
        // For the way back the archer first waits at 28, out of reach. Once the axe has turned
        // near x = 9, it is put at 2, between the axe and its thrower.
        var (w, l) = Lumberjack(-6f, onTheWayBack ? 28f : -1f);
        var p = w.Player();
        l.spawnarPode = true;
        w.Run(1);
        var axe = Axe(w)!;
        if (onTheWayBack)
        {
            w.RunSeconds(3.1f);
            Assert.False(axe.indo);
            w.PlacePlayer(new Vector3(2f, 0.05f, 0f));
        }
        float before = p.vidaAtual;
        // The limit of 240 frames ends the loop if no hit comes, and the assertion after it then
        // fails.
        int frames = 0;
        while (p.vidaAtual == before && frames++ < 240) w.Run(1);
        Assert.Equal(before - 5f, p.vidaAtual);
        Assert.False(axe.indo);
        float x = axe.Transform.Position.X;
        w.Run(3);
        Assert.True(axe.Transform.Position.X < x, "the axe heads back to its thrower");
        w.RunSeconds(3f);
        Assert.True(axe.Object.IsDestroyed);
        // Life is unchanged once the axe is home, so one throw costs 5 in all, even when it was
        // turned back by the archer.
        Assert.Equal(before - 5f, p.vidaAtual);
    }

    [Fact]
    public void An_axe_whose_thrower_is_gone_ends_when_it_turns_back()
    {
        var (w, l) = Lumberjack(-6f, 28f);
        l.spawnarPode = true;
        w.Run(1);
        var axe = Axe(w)!;
        w.Destroy(l.Object);
        // The axe flies on without its thrower until the usual turn at 3 s: still there at about
        // 2.9 s, gone by 3.1 s.
        w.RunSeconds(2.9f);
        Assert.False(axe.Object.DestroyRequested);
        w.RunSeconds(0.2f);
        Assert.True(axe.Object.IsDestroyed);
    }
}
