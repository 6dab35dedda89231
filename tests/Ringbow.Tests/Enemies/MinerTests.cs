/*
 * Tests when the miner walks towards its target and how it hurts a player who touches it. Miner
 * turns the camera rig, the target and the enemy to the yaw of one side, and sets the speed and
 * range that the expected numbers use. As the miner walks only after touching the ground, the
 * tests let frames pass until it has landed, then set positions or velocities, or just read them.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Enemies;

public class MinerTests
{
    /// <summary>A miner and its target on one world side, both turned to it and standing still; range 10, speed 3.</summary>
    private static (World, script_inimigoMineiroTudo) Miner(float x, float playerX, int side = 1, float y = 0.05f)
    {
        var w = EnemyKit.Level();
        float yaw = Leg.Of(side).Yaw;
        var rig = w.Rig();
        rig.cameraLado = side;
        rig.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        w.PlacePlayer(new Vector3(playerX, 0.05f, 0f), yaw);
        var e = EnemyKit.Kind(w, "mineiro", new Vector3(x, y, 0f), yaw);
        var m = e.GetComponent<script_inimigoMineiroTudo>()!;
        m.moveSpeed = 3f;
        m.distanciaPlayer = 10f;
        return (w, m);
    }

    [Fact]
    public void A_miner_that_has_not_touched_the_ground_does_not_walk()
    {
        var (w, m) = Miner(2f, 5f, y: 3f);
        w.Run(10);
        Assert.False(m.noChao);
        Assert.Equal(0f, m.rb!.Velocity.X);
        w.Run(60);
        Assert.True(m.noChao);
        Assert.Equal(3f, m.rb!.Velocity.X, 4);
    }

    [Theory]
    [InlineData(1, 2f, 5f, 3f)]
    [InlineData(1, 5f, 2f, -3f)]
    [InlineData(3, 2f, 5f, 3f)]
    [InlineData(3, 5f, 2f, -3f)]
    public void On_the_ground_it_walks_at_its_speed_towards_a_target_in_range_keeping_its_fall(int side, float x, float playerX, float vx)
    {
        // The x sign follows where the target stands, whatever the side. The last check compares
        // two conditions: side 3 with vx 3 gives false == true, hence −3 along its own right.
        var (w, m) = Miner(x, playerX, side);
        w.Run(20);
        var v0 = m.rb!.Velocity;
        m.rb.Velocity = new Vector3(v0.X, -0.5f, v0.Z);
        w.Step(TestWorlds.Dt);
        Vector3 v = m.rb.Velocity;
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(0f, v.Z, 4);
        // Along its right direction on side 1, against it on side 3: towards the target either way.
        Assert.Equal(side == 1 == (vx > 0) ? 3f : -3f, Vector3.Dot(v, m.Transform.Right), 4);
    }

    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    public void A_target_at_the_range_or_beyond_does_not_set_its_velocity(float dx, bool walks)
    {
        var (w, m) = Miner(dx, 0f);
        w.Run(20);
        // It may have walked while settling, so it is put back at exactly dx and at the player's
        // height, which keeps height out of the distance. The limit is strict: 9.9 walks, 10 does
        // not.
        m.Transform.Position = new Vector3(w.PlayerAt().X + dx, w.PlayerAt().Y, 0f);
        m.rb!.Velocity = Vector3.Zero;
        w.Step(TestWorlds.Dt);
        Assert.Equal(walks ? -3f : 0f, m.rb.Velocity.X, 4);
    }

    [Fact]
    public void A_target_turned_to_another_side_is_not_chased()
    {
        var (w, m) = Miner(2f, 5f);
        w.Player().Transform.Rotation = MathX.AngleAxis(-90f, Vector3.UnitY);
        w.Run(30);
        // Having landed rules out the ground as the reason for standing still.
        Assert.True(m.noChao);
        Assert.Equal(0f, m.rb!.Velocity.X, 4);
    }

    [Fact]
    public void A_player_pressed_against_it_takes_five_to_nine_every_two_seconds_whoever_its_target()
    {
        var (w, m) = Miner(-4f, 0f);
        var p = w.Player();
        w.Run(20);
        m.obj_player = null;
        m.rb!.Velocity = Vector3.Zero;
        var hits = new List<(long Frame, float Damage)>();
        float last = p.vidaAtual;
        long start = w.FrameCount;
        // 250 frames hold hits at about frames 1, 121 and 241; a fourth would come near 361.
        for (int i = 0; i < 250; i++)
        {
            // Both kept in place, touching.
            m.Transform.Position = new Vector3(0.7f, m.Transform.Position.Y, 0f);
            w.PlacePlayer(new Vector3(0f, p.Transform.Position.Y, 0f));
            w.Step(TestWorlds.Dt);
            if (p.vidaAtual != last) hits.Add((w.FrameCount, last - p.vidaAtual));
            last = p.vidaAtual;
        }
        Assert.Equal(3, hits.Count);
        Assert.All(hits, h => Assert.InRange(h.Damage, 5f, 9f));
        // Zip pairs each hit with the next; 2 s at 60 frames a second is 120 frames, with up to
        // three to spare.
        Assert.All(hits.Zip(hits.Skip(1)), pair => Assert.InRange(pair.Second.Frame - pair.First.Frame, 120, 123));
        Assert.Equal(start + 1, hits[0].Frame);
    }
}
