/*
 * Checks walking, jumping, landing and falling. The tests hold the move stick at a fraction of its
 * radius for a number of frames, or set speed and position by hand, and then read the player's
 * body and jump fields. puloQuantAtual counts the jumps left and is refilled to puloQuantMax on
 * landing; puloPode goes false when a jump is taken. The sign of the player's x scale tells which
 * way it faces.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform.Maths;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Player;

public class WalkAndJumpTests
{
    // Fractions of the stick's radius: the 0.6-unit dead zone sits at about 0.44 of it.
    [Theory]
    [InlineData(0.43f, 0f)]
    [InlineData(0.2f, 0.2f)]
    public void A_knob_inside_the_dead_zone_stops_walking_but_keeps_the_fall(float x, float y)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        w.Hold("joyMove", new Vector2(1, 0), 10);
        // Lifted clear of the ground, so that nothing but the stick logic could stop the fall set
        // on the next line.
        p.Transform.Position += new Vector3(0, 3, 0);
        p.rb.Velocity = new Vector3(5, -2, 0);
        w.Hold("joyMove", new Vector2(x, y), 1);
        // The sideways speed of 5 is cut to exactly zero, while the downward speed must survive.
        Assert.Equal(0f, p.rb.Velocity.X);
        Assert.True(p.rb.Velocity.Y < 0f);
    }

    [Fact]
    public void A_knob_pushed_mostly_up_keeps_the_walk_and_the_facing()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // Gives the player a speed of -5 and a left facing to keep. The next push, (-0.1, 0.45),
        // is about 0.46 long: just outside the dead zone, though its sideways part alone is far
        // too small to walk.
        w.Hold("joyMove", new Vector2(-1, 0), 5);
        Assert.True(p.Transform.LocalScale.X < 0);
        // Out of the dead zone, but less than 0.6 along the side and not high enough to jump.
        w.Hold("joyMove", new Vector2(-0.1f, 0.45f), 1);
        Assert.InRange(p.rb.Velocity.X, -5f, -4.9f); // only ground friction touches it
        Assert.True(p.Transform.LocalScale.X < 0);
    }

    [Theory]
    [InlineData(0.45f, false)]
    [InlineData(0.6f, true)]
    public void A_jump_needs_the_knob_high_enough_on_the_hud(float up, bool jumps)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        w.Hold("joyMove", new Vector2(0, up), 1);
        Assert.Equal(jumps, !p.puloPode);
        // The player starts with one jump, so taking it leaves 0.
        Assert.Equal(jumps ? 0f : 1f, p.puloQuantAtual);
    }

    [Fact]
    public void A_jump_from_standing_clears_a_one_unit_ledge()
    {
        var w = FlatLevel.New(playerAt: new Vector3(4f, 0.05f, 0f));
        var p = w.Player();
        w.Hold("joyMove", new Vector2(0, 1), 1);
        // Forty frames at 5 units a second carry the player about 3.3 units, from x = 4 to beyond
        // 7, unless the ledge stops it.
        w.Hold("joyMove", new Vector2(1, 0), 40);
        w.Run(60);
        Assert.InRange(p.Transform.Position.X, 6.2f, 9f);
        Assert.InRange(p.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void With_two_jumps_holding_up_gives_two_a_quarter_second_apart_and_no_third_before_landing()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // Both fields are needed: the maximum is what a landing restores, the current count is
        // what can be spent now.
        p.puloQuantMax = 2;
        p.puloQuantAtual = 2;
        var jumpFrames = new List<long>();
        float last = p.puloQuantAtual;
        for (int i = 0; i < 50; i++)
        {
            w.Hold("joyMove", new Vector2(0, 1), 1);
            // A jump is recognised by the drop in the count. Fifty frames leave some 30 after the
            // second jump, in which a third would show.
            if (p.puloQuantAtual < last) jumpFrames.Add(w.FrameCount);
            last = p.puloQuantAtual;
        }
        Assert.Equal(2, jumpFrames.Count);
        Assert.InRange(jumpFrames[1] - jumpFrames[0], 15, 16); // 0.25 s, plus the frame the reset lands in
        Assert.Equal(0f, p.puloQuantAtual);
        // Two seconds are enough to come down, and the landing gives both jumps back.
        w.Run(120);
        Assert.Equal(2f, p.puloQuantAtual);
    }

    [Fact]
    public void A_jump_clears_the_vertical_and_depth_speed_and_keeps_the_speed_along_x()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.rb.Velocity = new Vector3(3, -1, 2);
        p.Pulo();
        // No frame has run since the jump, so gravity and friction have not touched the speed. The
        // upward part is the force over the mass, replacing the old -1 instead of adding to it.
        Assert.Equal(new Vector3(3, p.puloForcaBase / p.rb.Mass, 0), p.rb.Velocity);
    }

    [Fact]
    public void Walking_into_ground_whose_origin_is_above_the_player_restores_no_jump()
    {
        var w = FlatLevel.New(extra: w =>
        {
            var wall = w.CreateObject("wall");
            // The tag makes the wall count as ground. It is 4 high around y = 2, so it stands on
            // the floor with its origin above the player.
            wall.Tag = "Chao";
            wall.Transform.Position = new Vector3(2f, 2f, 0f);
            wall.AddComponent<Ringbow.Platform.Physics.BoxCollider>().Size = new Vector3(1f, 4f, 2f);
        });
        var p = w.Player();
        p.puloQuantAtual = 0;
        w.Hold("joyMove", new Vector2(1, 0), 30);
        // The wall's near face is at x = 1.5, and the player stops short of it by half its own
        // width. Without the wall, 30 frames would carry it 2.5 units.
        Assert.InRange(p.Transform.Position.X, 1f, 1.3f);
        Assert.Equal(0f, p.puloQuantAtual);
    }

    [Fact]
    public void Landing_on_ground_below_restores_the_jumps()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.puloQuantMax = 2;
        p.puloQuantAtual = 0;
        p.Transform.Position += new Vector3(0, 2, 0);
        w.Run(60);
        Assert.Equal(2f, p.puloQuantAtual);
        Assert.True(p.puloPode);
    }

    [Fact]
    public void On_side_three_a_knob_pushed_towards_minus_x_walks_screen_right()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // No turn is played here, so side, rig and player are set by hand and have to agree.
        w.Rig().cameraLado = 3;
        w.Rig().Transform.Rotation = MathX.AngleAxis(-180f, Vector3.UnitY);
        p.Transform.Rotation = MathX.AngleAxis(-180f, Vector3.UnitY);
        w.Run(2);
        w.Hold("joyMove", new Vector2(1, 0), 2);
        Assert.True(p.Transform.LocalScale.X > 0, "faces right");
        // Screen-right on side 3 is -x in the world, yet the x scale stays positive because facing
        // is relative to the turned player.
        Assert.Equal(-5f, p.rb.Velocity.X, 3);
    }

    [Fact]
    public void The_run_flag_follows_horizontal_motion()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        w.Hold("joyMove", new Vector2(1, 0), 3);
        Assert.True(p.animator.GetBool("_run"));
        // Frames run without the stick held bring the player to rest, which must clear the flag.
        w.Run(3);
        Assert.False(p.animator.GetBool("_run"));
    }

    [Theory]
    [InlineData(-20.01f, true)]
    [InlineData(-20f, false)]
    public void Falling_below_minus_twenty_leaves_for_the_menu(float y, bool leaves)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // Without this, gravity would pull the player below -20 within the frame and the case at
        // exactly -20 would leave too.
        p.rb.UseGravity = false;
        p.Transform.Position = new Vector3(0, y, 0);
        w.Run(1);
        Assert.Equal(leaves ? "scene_menu" : "flat", w.ActiveSceneName);
    }

    [Fact]
    public void Only_the_second_boss_level_holds_the_player_above_its_floor()
    {
        var boss = GameWorlds.New(scene_gameBossOff_02.Name);
        boss.Run(30);
        var p = boss.Player();
        p.Transform.Position = new Vector3(3, -5, 2);
        boss.Run(1);
        // The level lifts the player from -5 to its floor at -3.8 and also brings it from z = 2
        // back to the leg's line at 0.
        Assert.Equal(new Vector3(3, -3.8f, 0), p.Transform.Position, new Vec3Close(0.05f));

        // The floor is the level's own: a level of that name without it lets the archer sink.
        var other = FlatLevel.New(name: scene_gameBossOff_02.Name);
        var q = other.Player();
        q.Transform.Position = new Vector3(3, -5, 2);
        other.Run(1);
        Assert.True(q.Transform.Position.Y < -4.5f);
    }
}

/// <summary>
/// Compares vectors by distance, for results that physics leaves slightly off the exact point.
/// </summary>
internal sealed class Vec3Close(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and a tolerance lets nearby but different
    /// ones be equal, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
