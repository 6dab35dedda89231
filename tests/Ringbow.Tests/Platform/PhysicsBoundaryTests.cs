/*
 * Tests of what a world lets through to its physics: position axes that are frozen, numbers that
 * are not finite, and frame times that make no sense. Most use Resting, which builds a capsule
 * walker above a flat ground and hands back its body and log. They let it settle, push in a
 * velocity, pose or impulse, then step again and look at the object's transform, since that shows
 * what the physics made of it.
 */
using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

/// <summary>What crosses into the physics library: frozen axes, and values that are not finite.</summary>
public class PhysicsBoundaryTests
{
    /// <summary>
    /// The ground's top is at y = 0 (centre -0.5, height 1), and the capsule's centre at 0.7 with
    /// height 1.4 puts its foot at the object's origin. It starts 0.5 up, so callers must run the
    /// world before it rests. The material is without friction, so a sideways velocity is not eaten
    /// by the ground.
    /// </summary>
    private static World Resting(Freeze freeze, out Rigidbody rb, out MemoryLog log)
    {
        Rigidbody body = null!;
        var memory = new MemoryLog();
        var w = new World(new WorldOptions { Log = memory });
        w.RegisterScene("test", w =>
        {
            var ground = w.CreateObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 4);
            var walker = w.CreateObject("walker");
            walker.Transform.Position = new Vector3(0, 0.5f, 0);
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.4f;
            capsule.Center = new Vector3(0, 0.7f, 0);
            capsule.Material = PhysicsMaterial.Frictionless;
            body = walker.AddComponent<Rigidbody>();
            body.Constraints = freeze;
        });
        w.LoadSceneNow("test");
        rb = body;
        log = memory;
        return w;
    }

    [Fact]
    public void A_frozen_position_axis_holds_against_velocity_and_code_may_still_move_the_object()
    {
        var w = Resting(Freeze.Rotation | Freeze.PositionX, out var rb, out _);
        w.RunSeconds(0.5f);
        // X is frozen and Z is free: 3 a second for half a second is about 1.5, above the 1 asked
        // for. X is compared without tolerance, so even a tiny drift fails.
        rb.Velocity = new Vector3(5f, 0f, 3f);
        w.RunSeconds(0.5f);
        Assert.Equal(0f, rb.Object.Transform.Position.X);
        Assert.True(rb.Object.Transform.Position.Z > 1f, "the free axis moves");
        // The freeze holds against the physics and not against code. X has to stay at the new 2,
        // not spring back to 0.
        rb.Object.Transform.Position = new Vector3(2f, 0f, 0f);
        w.RunSeconds(0.5f);
        Assert.Equal(2f, rb.Object.Transform.Position.X);
    }

    /// <summary>
    /// The text is the kind expected in the log line. Position and rotation share "pose", as they
    /// are refused together as one value.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> NonFiniteInputs => new()
    {
        { "velocity", rb => rb.Velocity = new Vector3(float.NaN, 0, 0) },
        { "angular velocity", rb => rb.AngularVelocity = new Vector3(0, float.PositiveInfinity, 0) },
        { "impulse", rb => rb.AddImpulse(new Vector3(0, float.NaN, 0)) },
        { "velocity change", rb => rb.AddVelocityChange(new Vector3(0, 0, float.NegativeInfinity)) },
        { "pose", rb => rb.Object.Transform.Position = new Vector3(float.NaN, 1, 1) },
        { "pose", rb => rb.Object.Transform.Rotation = new Quaternion(float.NaN, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(NonFiniteInputs))]
    public void A_non_finite_value_handed_to_a_body_is_refused_logged_once_counted_and_the_last_finite_state_kept(string kind, Action<Rigidbody> bad)
    {
        var w = Resting(Freeze.Rotation, out var rb, out var log);
        w.RunSeconds(1f);
        var before = rb.Object.Transform.Position;

        // Given twice with steps between, since a pose is only passed on when the world steps.
        // Both refusals are counted but only the first is logged, so code that repeats the mistake
        // does not flood the log.
        bad(rb);
        w.Run(2);
        bad(rb);
        w.Run(2);

        Assert.Equal(2, w.ErrorCount);
        Assert.Single(log.Lines, l => l.Contains($"non-finite {kind} for 'walker'"));
        var after = rb.Object.Transform.Position;
        // The walker had settled before, so any real movement would come from the refused value.
        // The small allowance is for resting jitter.
        Assert.True(Vector3.Distance(before, after) < 0.01f, $"moved from {before} to {after}");
        Assert.True(float.IsFinite(rb.Velocity.X) && float.IsFinite(rb.Velocity.Y) && float.IsFinite(rb.Velocity.Z));
        Assert.True(float.IsFinite(rb.Object.Transform.Rotation.W));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    [InlineData(-1e-9f)]
    public void A_world_refuses_a_frame_time_that_is_not_finite_or_is_negative(float dt)
    {
        var w = TestWorlds.New(_ => { });
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => w.Step(dt));
        Assert.Equal("dt", e.ParamName);
        // Zero is allowed and counts as a frame. The count of 1 also shows that the refused step
        // was not counted.
        w.Step(0f);
        Assert.Equal(1, w.FrameCount);
    }
}
