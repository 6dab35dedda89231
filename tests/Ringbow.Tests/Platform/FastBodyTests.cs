/*
 * Checks that fast bodies are tested along their path and not only where each step ends. `Shot`
 * builds a wall and a mover whose recorders write to one shared journal, and each test runs the
 * world and compares the journal through `Events`. The cases vary speed, start, tags and whether
 * each side is solid or a trigger.
 */
using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

/// <summary>Bodies that move further in a step than their own length still meet what lies between.</summary>
public class FastBodyTests
{
    private sealed record Scene(World W, List<string> Journal, SceneObject Mover);

    // A thin wall across the x axis at x = 0, and an arrow-shaped trigger flying at it along +x.
    private static Scene Shot(float speed, float startX = -40f, float y = 0f, bool solidWall = false, bool triggerMover = true,
        string moverTag = "Untagged", string wallTag = "Untagged")
    {
        var journal = new List<string>();
        SceneObject mover = null!;
        var w = TestWorlds.New(w =>
        {
            var wall = w.CreateObject("wall");
            wall.Tag = wallTag;
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.05f, 2f, 2f);
            box.IsTrigger = !solidWall;
            var wr = wall.AddComponent<Recorder>();
            wr.Journal = journal;
            wr.Label = "wall";

            mover = w.CreateObject("mover");
            mover.Tag = moverTag;
            mover.Transform.Position = new Vector3(startX, y, 0f);
            var shape = mover.AddComponent<BoxCollider>();
            shape.Size = new Vector3(0.9f, 0.2f, 0.6f);
            shape.IsTrigger = triggerMover;
            var rb = mover.AddComponent<Rigidbody>();
            // Without gravity or rotation the mover keeps its height and attitude, so whether it
            // meets the wall follows from `y` alone.
            rb.UseGravity = false;
            rb.Mass = 0.1f;
            rb.Constraints = Freeze.Rotation;
            rb.Velocity = new Vector3(speed, 0f, 0f);
            var mr = mover.AddComponent<Recorder>();
            mr.Journal = journal;
            mr.Label = "mover";
        });
        return new Scene(w, journal, mover);
    }

    /// <summary>
    /// Drops the start-up entries, leaving only trigger and contact events in the order they were
    /// reported.
    /// </summary>
    private static List<string> Events(Scene s) => s.Journal.Where(e => !e.EndsWith("wake") && !e.EndsWith("start")).ToList();

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(300f)]
    [InlineData(1000f)]
    [InlineData(4000f)]
    public void A_trigger_passing_a_thin_wall_enters_and_leaves_it_once_at_any_speed(float speed)
    {
        var s = Shot(speed);
        // Time to fly 80 units, from -40 to about 40, plus a margin. At speed 20 that is 4.2 s; at
        // 4000 it is 0.22 s.
        s.W.RunSeconds(80f / speed + 0.2f);
        Assert.True(s.Mover.Transform.Position.X > 1f, "the mover should have flown past the wall");
        // The whole list is compared, so a repeated event or a changed order fails too: the wall
        // hears of each event before the mover.
        Assert.Equal(new[] { "wall:enter mover", "mover:enter wall", "wall:exit mover", "mover:exit wall" }, Events(s));
    }

    [Theory]
    [InlineData(300f, -40f)]
    [InlineData(300f, -40.7f)]
    [InlineData(300f, -41.3f)]
    [InlineData(1500f, -40.1f)]
    public void A_fast_trigger_meets_a_solid_thin_wall_whatever_step_it_crosses_on(float speed, float startX)
    {
        // Different starts shift where the steps end relative to the wall, so the crossing is
        // tried at several points within a step.
        var s = Shot(speed, startX, solidWall: true);
        s.W.RunSeconds(0.5f);
        Assert.Equal(new[] { "wall:enter mover", "mover:enter wall", "wall:exit mover", "mover:exit wall" }, Events(s));
    }

    [Fact]
    public void A_fast_trigger_that_passes_beside_the_wall_meets_nothing()
    {
        // The mover's lower edge is at 1.2 - 0.1 = 1.1 and the wall's top at 1.0, a miss by 0.1.
        var s = Shot(300f, y: 1.2f);
        s.W.RunSeconds(0.5f);
        Assert.Empty(Events(s));
    }

    [Fact]
    public void A_body_moved_by_code_past_a_wall_is_not_swept()
    {
        var s = Shot(0f, startX: -5f);
        s.W.Run(2);
        // Velocity is zero and the position jumps from -5 to 5, so the wall lies between the two
        // places but was never flown through.
        s.Mover.Transform.Position = new Vector3(5f, 0f, 0f);
        s.W.Run(5);
        Assert.Empty(Events(s));
    }

    [Fact]
    public void Ignored_trigger_pairs_are_not_swept_either()
    {
        var w = Shot(300f, moverTag: "Inimigo", wallTag: "Inimigo");
        // Set before the world is run on, while the mover is still 40 units from the wall. Both
        // objects carry the tag, so the pair matches.
        w.W.Physics.IgnoreTriggerPairs("Inimigo", "Inimigo");
        w.W.RunSeconds(0.5f);
        Assert.Empty(Events(w));
    }

    [Fact]
    public void A_fast_solid_body_stops_at_a_thin_solid_wall_instead_of_passing_through()
    {
        var s = Shot(300f, solidWall: true, triggerMover: false);
        s.W.RunSeconds(0.5f);
        // Touching the wall puts the mover's centre near -0.475 (0.45 + 0.025); unhindered, it
        // would be 150 units further on after 0.5 s.
        Assert.True(s.Mover.Transform.Position.X < 0f, $"the mover is at x = {s.Mover.Transform.Position.X}");
        Assert.Contains("mover:begin wall", Events(s));
    }

    [Fact]
    public void A_fast_trigger_reports_each_thin_wall_it_passes_in_one_step()
    {
        var s = Shot(1000f);
        // Has no recorder, so its events appear only in the mover's entries.
        var second = s.W.CreateObject("wall2");
        second.Transform.Position = new Vector3(3f, 0f, 0f);
        var box = second.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 2f, 2f);
        box.IsTrigger = true;
        s.W.RunSeconds(0.2f);
        var enters = Events(s).Where(e => e.StartsWith("mover:enter")).ToList();
        // Order matters: the wall at x = 0 must be reported before the one at x = 3.
        Assert.Equal(new[] { "mover:enter wall", "mover:enter wall2" }, enters);
    }
}
