/*
 * Builds small worlds of colliders and bodies, runs them for a set time, and checks positions, ray
 * hits and the events that Recorder components write to a journal. The first class covers bodies
 * that come to rest, with colliders, objects or whole scenes switched under them; the second
 * covers triggers, solid contacts, ray casts and impulses. Objects are made in the callback given
 * to TestWorlds.New, and later changes are made on the running world. Where several recorders
 * share one journal list, its order also shows which object heard an event first.
 */
using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

public class PhysicsTests
{
    private static SceneObject Ground(World w, string name = "ground", float topY = 0f)
    {
        var g = w.CreateObject(name);
        // The box is 1 thick, so a centre half a unit below topY puts its upper face at topY: for
        // 0, the centre is at -0.5.
        g.Transform.Position = new Vector3(0, topY - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 4);
        return g;
    }

    // A unit box that neither turns nor tips, let go at the given height.
    private static SceneObject FallingBox(World w, float y)
    {
        var box = w.CreateObject("box");
        box.Transform.Position = new Vector3(0, y, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>().Constraints = Freeze.Rotation;
        return box;
    }

    [Fact]
    public void A_falling_box_begins_one_contact_with_the_ground_and_rests_on_it()
    {
        var journal = new List<string>();
        Recorder rec = null!;
        var w = TestWorlds.New(w =>
        {
            Ground(w);
            rec = FallingBox(w, 3).AddComponent<Recorder>();
            // The journal and label are set after the component is added, yet the wake entry
            // carries them: the wake hook must run later than this, so set both before the
            // callback ends.
            rec.Journal = journal;
            rec.Label = "box";
        });
        w.RunSeconds(3);
        Assert.Equal(new[] { "box:wake", "box:start", "box:begin ground" }, journal);
        // Three seconds hold about 150 physics steps. The fall takes some of them; more than 60
        // stays, with a single begin in the journal, show a contact that holds without breaking.
        Assert.True(rec.ContactStays > 60);
        // A unit box rests with its centre half its height above the ground, at 0.5.
        Assert.InRange(w.Find("box")!.Transform.Position.Y, 0.45f, 0.55f);
    }

    // A body whose colliders are switched, as the truck boss turns into its ball and back: each rest
    // height is the shape switched on, and a collider resized while off comes back at its new size.
    [Fact]
    public void Switched_colliders_rest_on_the_shape_switched_on_at_its_current_size()
    {
        BoxCollider box = null!;
        SphereCollider ball = null!;
        var w = TestWorlds.New(w =>
        {
            Ground(w);
            var body = w.CreateObject("body");
            body.Transform.Position = new Vector3(0, 2, 0);
            box = body.AddComponent<BoxCollider>();
            ball = body.AddComponent<SphereCollider>();
            ball.Radius = 1f;
            ball.Enabled = false;
            body.AddComponent<Rigidbody>().Constraints = Freeze.Rotation;
        });
        // Each call goes on from where the last one left the body, so the order of the switches
        // below matters.
        float Rest() { w.RunSeconds(2); return w.Find("body")!.Transform.Position.Y; }

        Assert.InRange(Rest(), 0.45f, 0.55f);
        // The ball's radius is 1, so the rest height is 1. The body is at 0.5 when the ball comes
        // on, half sunk into the ground, and has to be pushed up.
        box.Enabled = false; ball.Enabled = true;
        Assert.InRange(Rest(), 0.95f, 1.05f);
        // Resized while it is off; once on again, its height of 3 puts the centre at 1.5.
        box.Size = new Vector3(3, 3, 3);
        ball.Enabled = false; box.Enabled = true;
        Assert.InRange(Rest(), 1.45f, 1.55f);
        box.Enabled = false; ball.Enabled = true;
        Assert.InRange(Rest(), 0.95f, 1.05f);
    }

    [Fact]
    public void An_object_switched_off_and_on_again_gets_a_body_that_rests_on_the_ground()
    {
        var w = TestWorlds.New(w =>
        {
            Ground(w);
            FallingBox(w, 1);
        });
        w.RunSeconds(1);
        var obj = w.Find("box")!;
        obj.SetActive(false);
        w.Run(2);
        // Moved while switched off, so that the body made on switching on has to fall again; two
        // seconds are enough to land.
        obj.Transform.Position = new Vector3(0, 3, 0);
        obj.SetActive(true);
        w.RunSeconds(2);
        Assert.InRange(obj.Transform.Position.Y, 0.45f, 0.55f);
    }

    // Its library world is gone with the scene: reading it would read freed memory.
    [Fact]
    public void A_body_of_a_scene_left_behind_reads_the_velocity_last_given_to_it()
    {
        Rigidbody rb = null!;
        var w = TestWorlds.New(w => rb = FallingBox(w, 3).GetComponent<Rigidbody>()!);
        w.RegisterScene("next", _ => { });
        rb.Velocity = new Vector3(2, 0, 0);
        w.Run(2);
        w.LoadSceneNow("next");
        // Gravity acted on the box during the two steps, so this is the value last set, not the
        // last one simulated. The spin was never set and reads zero.
        Assert.Equal(new Vector3(2, 0, 0), rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }
}

public class TriggerAndRayTests
{
    private static (World w, List<string> journal, Recorder rec) Slider(float speed)
    {
        var journal = new List<string>();
        Recorder rec = null!;
        var w = TestWorlds.New(w =>
        {
            var zone = w.CreateObject("zone");
            zone.Transform.Position = new Vector3(0, 0, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 1, 1);
            box.IsTrigger = true;
            var zr = zone.AddComponent<Recorder>();
            zr.Journal = journal;
            zr.Label = "zone";

            var mover = w.CreateObject("mover");
            // The shapes touch while the centres are within 0.5 + 0.25 = 0.75. At speed 3,
            // unslowed, the mover enters at x = -0.75 after 0.75 s, leaves at 0.75 after 1.25 s,
            // and is near 6 after 3 s.
            mover.Transform.Position = new Vector3(-3, 0, 0);
            mover.AddComponent<SphereCollider>().Radius = 0.25f;
            var rb = mover.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(speed, 0, 0);
            rec = mover.AddComponent<Recorder>();
            rec.Journal = journal;
            rec.Label = "mover";
        });
        return (w, journal, rec);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_enter_stay_and_exit_to_both_objects()
    {
        var (w, journal, rec) = Slider(speed: 3f);
        // Wake and start entries are dropped, leaving the trigger events alone to compare.
        w.RunSeconds(3f);
        var events = journal.Where(e => !e.EndsWith("wake") && !e.EndsWith("start")).ToList();
        // Both objects hear of it, the one whose collider was made first first.
        Assert.Equal(new[] { "zone:enter mover", "mover:enter zone", "zone:exit mover", "mover:exit zone" }, events);
        // Inside for about (1 + 2 × 0.25) / 3 s at 50 steps a second.
        Assert.InRange(rec.Stays, 20, 28);
        Assert.True(w.Find("mover")!.Transform.Position.X > 2f, "a trigger does not stop the body");
    }

    [Theory]
    [InlineData("mover", -3f)]
    [InlineData("zone", -3f)]
    [InlineData("mover", -0.6f)]
    [InlineData("zone", -0.6f)]
    public void A_trigger_hook_added_after_the_bodies_were_made_hears_the_overlap_begin_and_end(string listener, float startX)
    {
        var journal = new List<string>();
        var w = TestWorlds.New(w =>
        {
            var zone = w.CreateObject("zone");
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            var mover = w.CreateObject("mover");
            mover.Transform.Position = new Vector3(startX, 0, 0);
            mover.AddComponent<SphereCollider>().Radius = 0.25f;
            var rb = mover.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // At speed 1 from -3 the overlap runs from about 2.25 s to 3.75 s, inside the 4.7 s
            // run in all. From -0.6 the mover is inside at once and leaves after about 1.35 s, so
            // the late listener must still be told of an enter that happened before it came.
            rb.Velocity = new Vector3(1, 0, 0);
        });
        // Stepped while nobody listened (from -0.6 already inside), then heard from the side that gains the hook.
        w.RunSeconds(0.2f);
        var rec = w.Find(listener)!.AddComponent<Recorder>();
        rec.Journal = journal;
        rec.Label = listener;
        w.RunSeconds(4.5f);
        string other = listener == "zone" ? "mover" : "zone";
        // Only entries that name another object contain a space, which leaves out wake and start.
        Assert.Equal(new[] { $"{listener}:enter {other}", $"{listener}:exit {other}" }, journal.Where(e => e.Contains(' ')));
        Assert.True(rec.Stays > 20);
    }

    // A resting body (gravity off) by a trigger zone, corner to corner along a diagonal, where their
    // bounds overlap whether or not the shapes do: a small overlap is reported, a small gap is not,
    // for unturned bodies and for turned ones alike.
    [Theory]
    [InlineData("box", "box", 0.02f, true)]
    [InlineData("sphere", "box", 0.02f, true)]
    [InlineData("sphere", "box", -0.02f, false)]
    [InlineData("box", "sphere", 0.02f, true)]
    [InlineData("box", "sphere", -0.02f, false)]
    [InlineData("sphere", "sphere", 0.02f, true)]
    [InlineData("sphere", "sphere", -0.02f, false)]
    public void A_trigger_reports_a_body_overlapping_it_and_not_one_just_apart(string body, string zone, float overlap, bool reported)
    {
        // Made unit length so that overlap is a true distance along the line between the two
        // shapes.
        var diagonal = Vector3.Normalize(new Vector3(1, 1, 0));
        // From the zone's centre to its nearest point towards the body, and from there to the body's centre.
        Vector3 zoneReach = zone == "box" ? new Vector3(0.5f, 0.5f, 0) : diagonal * 0.5f;
        Vector3 bodyReach = body == "box" ? new Vector3(0.5f, 0.5f, 0) : diagonal * 0.5f;
        // A quarter turn about Y maps a unit box onto itself, and the zone's offset lies on that
        // axis, so the same answer is expected from a body whose rotation is not identity.
        foreach (float turn in new[] { 0f, 90f })
        {
            var journal = new List<string>();
            var w = TestWorlds.New(w =>
            {
                var z = w.CreateObject("zone");
                z.Transform.Rotation = MathX.AngleAxis(turn, Vector3.UnitY);
                Shape(z, zone, trigger: true);
                var r = z.AddComponent<Recorder>();
                r.Journal = journal;
                r.Label = "zone";
                var m = w.CreateObject("mover");
                // A positive overlap pulls the mover in, a negative one pushes it away. For a
                // sphere by a box at -0.02, x is 0.5 + 0.354 + 0.014 = 0.868: the sphere's bounds
                // start at 0.368, within the box's 0.5, though the shapes are 0.02 apart.
                m.Transform.Position = ZoneCentre + zoneReach + bodyReach - diagonal * overlap;
                m.Transform.Rotation = MathX.AngleAxis(turn, Vector3.UnitY);
                Shape(m, body, trigger: false);
                m.AddComponent<Rigidbody>().UseGravity = false;
            });
            w.RunSeconds(0.2f);
            Assert.True(reported == journal.Contains("zone:enter mover"), $"turned {turn}: {string.Join(", ", journal)}");
        }
    }

    // The zone's shape sits off its object's origin, the way an enemy's hit zone does.
    private static readonly Vector3 ZoneCentre = new(0, 0.2f, 0);

    // A unit box or a sphere of radius 0.5.
    private static void Shape(SceneObject o, string kind, bool trigger)
    {
        Collider c = kind == "box" ? o.AddComponent<BoxCollider>() : o.AddComponent<SphereCollider>();
        c.IsTrigger = trigger;
        // Goes by the object's name, so the zone must be named before this call. The mover's shape
        // stays on its own origin, which is why ZoneCentre is added to the mover's position.
        if (o.Name == "zone") c.Center = ZoneCentre;
    }

    [Fact]
    public void Triggers_of_tags_that_ignore_each_other_report_once_a_tag_changes_while_both_rest()
    {
        var journal = new List<string>();
        var w = TestWorlds.New(w =>
        {
            w.Physics.IgnoreTriggerPairs("Crowd", "Crowd");
            foreach (var (name, x) in new[] { ("left", 0f), ("right", 5f) })
            {
                var o = w.CreateObject(name);
                o.Tag = "Crowd";
                o.Transform.Position = new Vector3(x, 0, 0);
                o.AddComponent<BoxCollider>().IsTrigger = true;
                o.AddComponent<Rigidbody>().UseGravity = false;
                var r = o.AddComponent<Recorder>();
                r.Journal = journal;
                r.Label = name;
            }
        });
        w.RunSeconds(0.2f);
        // Two unit boxes with centres 0.5 apart overlap by half, so only the ignored pair of tags
        // keeps the enter from being reported.
        w.Find("right")!.Transform.Position = new Vector3(0.5f, 0, 0);
        w.RunSeconds(0.5f);
        Assert.DoesNotContain(journal, e => e.Contains("enter"));
        // Nothing moves here: the tag change alone must start the report, and changing it back
        // must end it.
        w.Find("right")!.Tag = "Stray";
        w.RunSeconds(0.2f);
        Assert.Contains("left:enter right", journal);
        w.Find("right")!.Tag = "Crowd";
        w.RunSeconds(0.2f);
        // Left was made first and hears first, so right's exit is the last entry.
        Assert.Equal("right:exit left", journal[^1]);
    }

    [Fact]
    public void A_solid_wall_stops_a_body_and_reports_the_contact_ending_when_it_leaves()
    {
        var journal = new List<string>();
        var w = TestWorlds.New(w =>
        {
            var wall = w.CreateObject("wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
            var ball = w.CreateObject("ball");
            ball.Transform.Position = new Vector3(-3, 0, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(4, 0, 0);
            var r = ball.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "ball";
        });
        w.RunSeconds(1.5f);
        Assert.Contains("ball:begin wall", journal);
        // The wall's face is at -0.5 and the radius 0.25, so the ball stops with its centre near
        // -0.75. It gets there after about 0.56 s, well within the run.
        Assert.InRange(w.Find("ball")!.Transform.Position.X, -0.8f, -0.7f);
        // Sent back the way it came, so that the contact ends.
        w.Find("ball")!.GetComponent<Rigidbody>()!.Velocity = new Vector3(-4, 0, 0);
        w.RunSeconds(0.5f);
        Assert.Equal("ball:end wall", journal[^1]);
    }

    [Fact]
    public void Ray_casts_find_the_nearest_hit_within_reach_and_every_hit_in_order()
    {
        var w = TestWorlds.New(w =>
        {
            // Made out of order of distance, so that sorted hits cannot come from the order of
            // creation; the nearest is a trigger, which rays must hit too.
            foreach (var (name, z, trigger) in new[] { ("far", 9f, false), ("near", 3f, true), ("mid", 6f, false) })
            {
                var o = w.CreateObject(name);
                o.Transform.Position = new Vector3(0, 0, z);
                var b = o.AddComponent<BoxCollider>();
                b.IsTrigger = trigger;
            }
        });
        w.Run(1);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("near", hit.Object.Name);
        // The box centred at 3 has its near face at 2.5, which is also why a reach of 2 finds
        // nothing.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2f, out _));

        var all = new List<RayHit>();
        w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, all);
        Assert.Equal(new[] { "near", "mid", "far" }, all.Select(h => h.Object.Name));
        // The return value is the number of hits; nothing lies behind the origin.
        Assert.Equal(0, w.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, 50f, all));
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass()
    {
        Rigidbody rb = null!;
        TestWorlds.New(w =>
        {
            var o = w.CreateObject("heavy");
            o.AddComponent<SphereCollider>();
            rb = o.AddComponent<Rigidbody>();
            rb.Mass = 4f;
            rb.UseGravity = false;
        });
        rb.AddImpulse(new Vector3(0, 8, 0));
        // 8 / 4 = 2, read with no step in between: the impulse changes the velocity at once.
        Assert.Equal(new Vector3(0, 2, 0), rb.Velocity);
    }
}
