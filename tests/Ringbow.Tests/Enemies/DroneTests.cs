/*
 * Tests the drone's dive, bob and touch, and the call that sets the target of three enemy kinds.
 * Drone builds the level, freezes the player, lets it settle for two frames and only then places
 * the drone relative to it, so dx is the true distance at the start. It also fixes the speeds and
 * the bobbing distance from which the tests work out their expected steps.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Network;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Enemies;

public class DroneTests
{
    private static (World, script_inimigoDroneTudo) Drone(float dx, float yaw = 0f)
    {
        var w = EnemyKit.Level();
        w.PlacePlayer(new Vector3(0f, 0.05f, 0f));
        w.Run(2);
        var e = EnemyKit.Kind(w, "drone", w.PlayerAt() + new Vector3(dx, 0f, 0f), yaw);
        var d = e.GetComponent<script_inimigoDroneTudo>()!;
        d.idleSpeed = 1f;
        d.idleDistance = 0.5f;
        d.moveSpeed = 3f;
        return (w, d);
    }

    [Theory]
    [InlineData(6.9f, true)]
    [InlineData(7f, false)]
    public void Within_seven_of_its_target_a_drone_dives_at_it_otherwise_it_bobs(float dx, bool dives)
    {
        var (w, d) = Drone(dx);
        w.Run(1);
        // The distance limit is strict: 6.9 dives and 7 does not. A dive covers 3 × Dt in one
        // frame, nearly all of it along −x, where the player is; a bob changes only the height and
        // begins downwards.
        Vector3 start = d.Transform.Position;
        w.Run(1);
        Vector3 now = d.Transform.Position;
        float step = TestWorlds.Dt;
        if (dives)
        {
            Assert.Equal(d.moveSpeed * step, Vector3.Distance(start, now), 4);
            Assert.True(now.X < start.X - d.moveSpeed * step * 0.99f);
        }
        else
        {
            Assert.Equal(start.X, now.X);
            Assert.Equal(start.Y - d.idleSpeed * step, now.Y, 5);
        }
    }

    [Fact]
    public void A_bobbing_drone_turns_once_past_half_a_unit_either_way()
    {
        var (w, d) = Drone(20f);
        w.Run(1);
        float y0 = d.posIni.Y, lo = float.MaxValue, hi = float.MinValue;
        // 240 frames are 4 s, and at speed 1 both ends are met twice: 0.5 down, 1 up, 1 down, 1
        // up.
        for (int i = 0; i < 240; i++)
        {
            w.Run(1);
            lo = MathF.Min(lo, d.Transform.Position.Y - y0);
            hi = MathF.Max(hi, d.Transform.Position.Y - y0);
        }
        // The low end may overshoot −0.5 by at most one step, while the high end may fall up to
        // one step short of +0.5.
        Assert.InRange(lo, -0.5f - TestWorlds.Dt - 1e-4f, -0.5f);
        Assert.InRange(hi, 0.5f - TestWorlds.Dt - 1e-4f, 0.5f + 1e-4f);
    }

    [Fact]
    public void A_target_on_another_side_leaves_the_drone_still()
    {
        var (w, d) = Drone(3f, yaw: -90f);
        w.Run(1);
        Vector3 start = d.Transform.Position;
        w.Run(30);
        Assert.Equal(start, d.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_touch_hurts_the_target_once_and_ends_the_drone_but_without_a_target_nothing_happens(bool hasTarget)
    {
        // Turned away, so it does not move: only the touch acts.
        var (w, d) = Drone(3f, yaw: 90f);
        var p = w.Player();
        w.Run(1);
        // Cleared only after a frame has run, when the drone has already taken its target.
        if (!hasTarget) d.obj_player = null;
        float before = p.vidaAtual;
        d.Transform.Position = w.PlayerAt() + new Vector3(0.4f, 0f, 0f);
        // The touch is the only draw from here: one roll, however many of the drone's colliders report it.
        w.Random.Reseed(7);
        w.Run(10);
        if (hasTarget)
        {
            // A fresh generator with the same seed repeats the roll, so a second hit or an earlier
            // draw would show up here as a different loss.
            Assert.Equal(new Rng(7).Range(5, 19), before - p.vidaAtual);
            Assert.True(d.Object.IsDestroyed);
        }
        else
        {
            Assert.Equal(before, p.vidaAtual);
            Assert.False(d.Object.IsDestroyed);
        }
    }

    [Theory]
    [InlineData("drone", "DronePlayerAlvoSet")]
    [InlineData("lenhador", "LenhadorPlayerAlvoSet")]
    [InlineData("mineiro", "MineiroPlayerAlvoSet")]
    public void The_target_call_picks_the_player_with_that_id_or_none_and_refuses_a_negative_id(string tipo, string call)
    {
        var w = EnemyKit.Level();
        var e = EnemyKit.Kind(w, tipo, new Vector3(-20f, 3f, 0f));
        w.Run(1);
        var second = w.Instantiate(Templates.Player, new Vector3(-8f, 0.05f, 0f), Quaternion.Identity);
        second.Name = "segundo";
        var view = e.GetComponent<NetworkView>()!;
        SceneObject? Target() => tipo switch
        {
            "drone" => e.GetComponent<script_inimigoDroneTudo>()!.obj_player,
            "lenhador" => e.GetComponent<script_inimigoLenhadorTudo>()!.obj_player,
            _ => e.GetComponent<script_inimigoMineiroTudo>()!.obj_player,
        };
        Assert.Same(w.Player().Object, Target());
        view.Rpc(call, RpcTarget.AllBuffered, second.InstanceId);
        Assert.Same(second, Target());
        // A refused call leaves the old target and raises the refusal count, whereas an id that
        // matches nobody still runs and clears the target.
        view.Rpc(call, RpcTarget.AllBuffered, -1);
        Assert.Same(second, Target());
        Assert.Equal(1, w.CallsRefused);
        view.Rpc(call, RpcTarget.AllBuffered, second.InstanceId + 1000);
        Assert.Null(Target());
    }
}
