using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

/// <summary>A frame runs fixed physics steps of 0.02 s, as many as its time allows and at most 8; a longer frame drops the rest.</summary>
public class PhysicsStepTests
{
    // A moving trigger inside a wall reports a stay on every physics step, so its stays count the steps.
    private static (World W, Recorder Zone) Counter()
    {
        Recorder zone = null!;
        var w = TestWorlds.New(w =>
        {
            w.CreateObject("wall").AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
            var o = w.CreateObject("zone");
            o.AddComponent<BoxCollider>().IsTrigger = true;
            o.AddComponent<Rigidbody>().UseGravity = false;
            zone = o.AddComponent<Recorder>();
        });
        w.Step(0.02f);
        Assert.Equal([":wake", ":start", ":enter wall"], zone.Journal);
        return (w, zone);
    }

    private static int StepsOf(World w, Recorder zone, float dt)
    {
        int before = zone.Stays;
        w.Step(dt);
        return zone.Stays - before;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.16f, 8)]
    [InlineData(0.5f, 8)]
    [InlineData(1000f, 8)]
    public void A_frame_runs_as_many_steps_of_two_hundredths_as_its_time_allows_and_at_most_eight(float dt, int steps)
    {
        var (w, zone) = Counter();
        Assert.Equal(steps, StepsOf(w, zone, dt));
    }

    [Fact]
    public void Time_short_of_a_step_carries_to_the_next_frame_and_time_past_eight_steps_is_dropped()
    {
        var (w, zone) = Counter();
        Assert.Equal(2, StepsOf(w, zone, 0.05f));
        Assert.Equal(1, StepsOf(w, zone, 0.01f));
        Assert.Equal(8, StepsOf(w, zone, 0.3f));
        Assert.Equal(0, StepsOf(w, zone, 0.01f));
        Assert.Equal(1, StepsOf(w, zone, 0.01f));
    }
}
