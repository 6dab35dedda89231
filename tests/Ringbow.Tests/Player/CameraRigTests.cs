/*
 * Checks how the camera rig follows the player and how it turns between the four sides of the
 * ring, numbered 1 to 4 in cameraLado. Sides 1 and 3 run along x, sides 2 and 4 along z. The
 * follow tests place rig and player by hand and run one frame; the turn tests either call the
 * rig's turn methods directly or walk the player into a corner with the stick. While a turn lasts,
 * personagemMover is false and the sticks are locked.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Physics;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Player;

public class CameraRigTests
{
    [Theory]
    [InlineData(2.5f, 0.5f)]   // player 2.5 above: the rig rises to 2 below it
    [InlineData(-4.5f, -0.5f)] // player 4.5 below: the rig drops to 4 above it
    [InlineData(1.9f, 0f)]
    [InlineData(-3.9f, 0f)]
    public void The_rig_keeps_between_two_below_and_four_above_the_player(float playerY, float rigY)
    {
        var w = FlatLevel.New();
        var rig = w.Rig();
        rig.Transform.Position = new Vector3(0, 0, 0);
        var p = w.Player();
        p.rb.UseGravity = false;
        p.Enabled = false; // keep the stick logic from forcing gravity back on
        p.Transform.Position = new Vector3(0, playerY, 0);
        // With gravity off and no speed the player stays where it was put during the frame, so
        // only the rig moves. At 2.5 the rig must rise to 2.5 - 2 = 0.5; at -4.5 it must drop to
        // -4.5 + 4 = -0.5; 1.9 and -3.9 lie inside the band and leave it at 0.
        p.rb.Velocity = Vector3.Zero;
        w.Run(1);
        Assert.Equal(rigY, rig.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(1, 3f, 0f)]
    [InlineData(1, 3.5f, 0.5f)]
    [InlineData(1, -3.5f, -0.5f)]
    [InlineData(2, 3.5f, 0.5f)]
    public void Along_the_leg_the_rig_lets_the_player_move_three_units_each_way(int side, float along, float rigAlong)
    {
        var w = FlatLevel.New();
        var rig = w.Rig();
        var p = w.Player();
        p.Enabled = false;
        p.rb.UseGravity = false;
        rig.cameraLado = side;
        rig.Transform.Position = Vector3.Zero;
        // The offset goes along x on side 1 and along z on side 2. At 3.5 the player is half a
        // unit past the three allowed, so the rig moves 0.5; the other axis must stay at 0.
        p.Transform.Position = side == 1 ? new Vector3(along, 0, 0) : new Vector3(0, 0, along);
        w.Run(1);
        var r = rig.Transform.Position;
        Assert.Equal(rigAlong, side == 1 ? r.X : r.Z, 3);
        Assert.Equal(0f, side == 1 ? r.Z : r.X, 3);
    }

    [Theory]
    [InlineData(4, true, 1)]
    [InlineData(1, true, 2)]
    [InlineData(1, false, 4)]
    [InlineData(3, false, 2)]
    [InlineData(7, true, 1)]
    [InlineData(0, false, 4)]
    public void Turns_wrap_round_the_four_sides(int from, bool plus, int to)
    {
        var w = FlatLevel.New();
        var rig = w.Rig();
        // A turn is accepted only while the player touches a corner, so some object has to stand
        // in this field; the ground serves.
        w.Player().quinaColidindo = w.Find("Chao");
        rig.cameraLado = from;
        if (plus) rig.CameraLadoSetMais(); else rig.CameraLadoSetMenos();
        // Numbers off the ring come back onto it: 7 plus one gives 1, not 8, and 0 minus one gives
        // 4.
        Assert.Equal(to, rig.cameraLado);
    }

    [Fact]
    public void A_turn_request_away_from_a_corner_is_ignored()
    {
        var w = FlatLevel.New();
        var rig = w.Rig();
        rig.CameraLadoSetMais();
        Assert.Equal(1, rig.cameraLado);
        // The ignored request must not lock the sticks either.
        Assert.True(rig.personagemMover);
    }

    [Theory]
    [InlineData(1, 0f, 0f, 1f, 0f)]
    [InlineData(1, 7f, 0f, 6f, 0f)]
    [InlineData(3, -7f, 0f, -6f, 0f)]
    [InlineData(2, 0f, 20f, 0f, 21f)]
    [InlineData(2, 0f, 33f, 0f, 32f)]
    [InlineData(4, 0f, 5f, 0f, 6f)]
    public void Completing_a_turn_nudges_the_player_one_unit_towards_the_centre_line(int side, float x, float z, float ex, float ez)
    {
        var w = FlatLevel.New();
        var rig = w.Rig();
        var p = w.Player();
        rig.cameraLado = side;
        p.Transform.Position = new Vector3(x, 0.05f, z);
        // Ends a turn directly, without the swing before it. The middle is x = 0 on sides 1 and 3
        // and z = 20 on sides 2 and 4: 33 goes to 32 and 5 to 6. A player exactly on the middle
        // goes up by one, as 20 to 21.
        rig.CameraRotacionar();
        Assert.Equal(ex, p.Transform.Position.X, 4);
        Assert.Equal(ez, p.Transform.Position.Z, 4);
        Assert.True(rig.personagemMover);
    }

    [Fact]
    public void A_turn_locks_the_sticks_for_one_second_and_swings_the_view()
    {
        var w = FlatLevel.New(extra: w => LevelKit.Corner(w, 3f, 0f));
        var rig = w.Rig();
        var p = w.Player();
        // The limit of 120 frames makes a corner that is never reached a failed assertion instead
        // of an endless loop.
        int frames = 0;
        while (rig.personagemMover && frames++ < 120) w.Hold("joyMove", new Vector2(1, 0), 1);
        // The side number changes when the turn starts, before the view has swung.
        Assert.Equal(2, rig.cameraLado);
        long started = w.FrameCount;
        var mid = MathX.ToEuler(rig.Transform.Rotation).Y;
        while (!rig.personagemMover && w.FrameCount - started < 600) w.Hold("joyMove", new Vector2(1, 0), 1);
        Assert.Equal(60, w.FrameCount - started);
        // The yaw of side 2 is -90 degrees, which reads as 270 here.
        Assert.Equal(270f, rig.Transform.EulerAngles.Y, 3);
        Assert.Equal(270f, p.Transform.EulerAngles.Y, 3);
        // The player entered the new leg at z = 0, below its middle at 20, so the end of the turn
        // moved it up to 1.
        Assert.Equal(1f, p.Transform.Position.Z, 2);
        Assert.Equal(3f, rig.Transform.Position.X, 3);
        Assert.Equal(0f, rig.Transform.Position.Z, 3);
        // The walk after the turn goes along +z, the new screen-right.
        w.Hold("joyMove", new Vector2(1, 0), 20);
        Assert.True(p.Transform.Position.Z > 1.5f);
        Assert.Null(p.quinaColidindo);
    }

    [Fact]
    public void Walking_left_from_the_start_of_the_first_level_turns_to_side_four()
    {
        var w = GameWorlds.New().WithoutEnemies();
        w.Run(10);
        int frames = 0;
        while (w.Rig().cameraLado == 1 && frames++ < 600) w.Hold("joyMove", new Vector2(-1, 0), 1);
        Assert.Equal(4, w.Rig().cameraLado);
        // Outlasts the 60 frames of the turn, so the position below is the one after the nudge.
        w.Run(70);
        Assert.InRange(w.Player().Transform.Position.X, -20.2f, -19.8f);
        Assert.Equal(1f, w.Player().Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData("scene_gameOff_01", 0)]
    [InlineData("flat", -1)]
    public void The_rig_sets_the_background_by_scene(string scene, int entry)
    {
        var w = scene == "flat" ? FlatLevel.New() : GameWorlds.New(scene);
        w.Run(1);
        var rig = w.Rig();
        // An entry of -1 marks a scene without a background of its own in camBackFundo, which gets
        // the day sky.
        var expected = entry < 0 ? Templates.DaySky : rig.camBackFundo[entry];
        Assert.Equal(expected, w.MainCamera()!.Background);
    }
}
