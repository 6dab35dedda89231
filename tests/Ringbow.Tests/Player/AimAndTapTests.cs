/*
 * Covers two player inputs on a flat level: aiming the bow with the fire stick and tapping a
 * teleporter. OnSide puts the rig and the player on a chosen leg and sets the facing;
 * WithTeleporter adds a tagged box that names the scene to go to. The tests then feed input
 * through Hold or TapOn and read the bow's rotation or the active scene.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Physics;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Player;

public class AimAndTapTests
{
    /// <summary>
    /// No turn is played here, so the side number and both yaws must be set together to agree.
    /// Facing is the sign of the x scale; Abs drops the old sign first, so the result does not
    /// depend on how the player stood.
    /// </summary>
    private static World OnSide(int side, bool facingRight)
    {
        var w = FlatLevel.New();
        float yaw = Leg.Of(side).Yaw;
        w.Rig().cameraLado = side;
        w.Rig().Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        var p = w.Player();
        p.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        var s = p.Transform.LocalScale;
        p.Transform.LocalScale = new Vector3(MathF.Abs(s.X) * (facingRight ? 1 : -1), s.Y, s.Z);
        return w;
    }

    // The fire stick pushed up and to the screen's right at 30 degrees.
    [Theory]
    [InlineData(1, true, 30f)]
    [InlineData(1, false, 150f)]
    [InlineData(2, true, 30f)]
    [InlineData(2, false, 150f)]
    [InlineData(3, true, 30f)]
    [InlineData(3, false, 150f)]
    [InlineData(4, true, 30f)]
    [InlineData(4, false, 150f)]
    public void The_bow_shows_the_stick_angle_facing_right_and_its_mirror_facing_left(int side, bool right, float bowAngle)
    {
        var w = OnSide(side, right);
        // The push is only 0.3 long, about (0.26, 0.15), but its angle is still 30 degrees.
        var push = new Vector2(MathF.Cos(30 * MathX.Deg2Rad), MathF.Sin(30 * MathX.Deg2Rad)) * 0.3f;
        w.Hold("joyTiro", push, 1);
        var p = w.Player();
        // Facing left, the negative x scale mirrors the bow, so the local angle has to be 180 - 30
        // = 150 to look like 30.
        Assert.Equal(bowAngle, MathX.ToEuler(p.arcoOrigin.Transform.LocalRotation).Z, 1);
        // On screen the bow always points where the stick points.
        var cam = w.MainCamera()!;
        var from = cam.WorldToScreenPoint(p.arcoOrigin.Transform.Position);
        var to = cam.WorldToScreenPoint(p.arcoOrigin.Transform.TransformPoint(Vector3.UnitX));
        // Measured between two projected points, so yaw, mirroring and camera all count. It is
        // compared to the whole degree.
        float screenAngle = MathF.Atan2(to.Y - from.Y, to.X - from.X) * MathX.Rad2Deg;
        Assert.Equal(30f, screenAngle, 0);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void With_the_fire_stick_at_rest_the_bow_points_straight_ahead(int side, bool right)
    {
        var w = OnSide(side, right);
        w.Run(1);
        // Zero holds for both facings, because the mirrored scale already turns the bow to the
        // left.
        Assert.Equal(0f, MathX.ToEuler(w.Player().arcoOrigin.Transform.LocalRotation).Z, 3);
    }

    private static World WithTeleporter(float distance, string next = "scene_menu")
    {
        return FlatLevel.New(extra: w =>
        {
            var t = w.CreateObject("teleporter");
            t.Tag = "Teleportador";
            t.Transform.Position = new Vector3(distance, 0.05f, 0f);
            t.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
            t.AddComponent<script_teleportadorTudo>().cenaProx = next;
        });
    }

    /// <summary>
    /// The limit is strict: 4.99 still leaves, exactly 5 stays.
    /// </summary>
    [Theory]
    [InlineData(4.9f, "scene_menu")]
    [InlineData(4.99f, "scene_menu")]
    [InlineData(5f, "flat")]
    [InlineData(5.1f, "flat")]
    public void A_tap_on_a_teleporter_leaves_only_from_within_five_units(float distance, string sceneAfter)
    {
        var w = WithTeleporter(distance);
        var t = w.Find("teleporter")!;
        // Level with the settled player, so the distance is exactly the one given.
        t.Transform.Position = w.Player().Transform.Position + new Vector3(distance, 0f, 0f);
        w.TapOn(t);
        Assert.Equal(sceneAfter, w.ActiveSceneName);
    }

    [Fact]
    public void A_tap_during_a_corner_turn_still_counts()
    {
        var w = WithTeleporter(3f);
        // This is the flag that a running turn clears to lock the sticks; taps must not depend on
        // it. At 3 units the teleporter is well within reach.
        w.Rig().personagemMover = false;
        w.TapOn(w.Find("teleporter")!);
        Assert.Equal("scene_menu", w.ActiveSceneName);
    }
}
