/*
 * Drives the world-space stick through a small hand-built scene and checks when it is captured and
 * where its knob ends up. New builds the scene and steps it, Pointer plays one frame of press or
 * release, and the tests then read clicado or the knob's position. Capture lasts from frame to
 * frame, so the drag tests press on the base first and move the pointer in later calls.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Player;

/// <summary>The stick made of world sprites: a base to press, a knob, and a drag surface under both.</summary>
public class WorldStickTests
{
    private sealed record Stick(World W, script_joyMoveTudo Joy, SceneObject Base, SceneObject Knob);

    // The front face of the drag surface.
    private const float Surface = 0.09f;

    // The base at the origin facing a camera 10 units in front; the drag surface just behind it;
    // a second collider, untagged, in front of the base's right half when asked for.
    private static Stick New(bool blocker = false)
    {
        // These are filled in by the build callback below, which has run by the time the world
        // comes back, so the return statement sees real objects.
        script_joyMoveTudo joy = null!;
        SceneObject baixo = null!, cima = null!;
        var w = TestWorlds.New(w =>
        {
            var cam = w.CreateObject("Main Camera");
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>();

            // The group sits at (1, 0.5, 0), away from the world origin, so a knob placed by its
            // offset alone would not pass for one placed relative to the base.
            var grupo = w.CreateObject("joyMove");
            grupo.Transform.Position = new Vector3(1f, 0.5f, 0f);
            baixo = w.CreateObject("spr_joyMoveBaixo", grupo);
            baixo.Tag = "JoystickTiroBaixo";
            baixo.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.1f);
            cima = w.CreateObject("spr_joyMoveCima", grupo);

            var gambi = w.CreateObject("joyGambi");
            gambi.Tag = "JoyGambi";
            // Centred at z 0.1 and 0.02 thick, the surface has its front face at 0.09, the value
            // of Surface. It reaches 6 units from the origin on x and y, which bounds where a drag
            // can land.
            gambi.Transform.Position = new Vector3(0f, 0f, 0.1f);
            gambi.AddComponent<BoxCollider>().Size = new Vector3(12f, 12f, 0.02f);

            if (blocker)
            {
                var b = w.CreateObject("blocker");
                // The blocker spans x 1.1 to 1.5 and the base 0.5 to 1.5. A ray aimed at x 1.3
                // passes the blocker's depth at about 1.235 and hits it, while one aimed at 0.7
                // passes at about 0.665 and goes on to the base.
                b.Transform.Position = new Vector3(1.3f, 0.5f, -0.5f);
                b.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 0.1f);
            }

            joy = grupo.AddComponent<script_joyMoveTudo>();
            joy.spr_joyMoveBaixo = baixo;
            joy.spr_joyMoveCima = cima;
        });
        w.Run(2);
        return new Stick(w, joy, baixo, cima);
    }

    // One frame with the primary pointer down over a world point (or up, with null).
    private static void Pointer(World w, Vector3? over)
    {
        // A frame fed with nothing between BeginFeed and EndFeed counts as the pointer being up.
        // Consecutive calls with a point keep pointer 0 down, so they act as one press being
        // dragged.
        w.Input.BeginFeed();
        if (over is { } p)
        {
            var s = w.MainCamera()!.WorldToScreenPoint(p);
            w.Input.FeedDown(0, new Vector2(s.X, s.Y));
        }
        w.Input.EndFeed();
        w.Step(TestWorlds.Dt);
    }

    [Fact]
    public void A_press_on_the_base_captures_the_stick_and_logs_where()
    {
        var s = New();
        Pointer(s.W, s.Base.Transform.Position);
        Assert.True(s.Joy.clicado);
        Assert.Contains(((MemoryLog)s.W.Log).Lines, l => l.StartsWith("stick pressed at"));
    }

    [Theory]
    [InlineData(1.3f, false)]
    [InlineData(0.7f, true)]
    public void A_press_whose_first_hit_is_another_collider_does_not_capture(float x, bool captured)
    {
        var s = New(blocker: true);
        Pointer(s.W, new Vector3(x, 0.5f, 0f));
        Assert.Equal(captured, s.Joy.clicado);
    }

    [Fact]
    public void A_press_beside_the_base_does_not_capture()
    {
        var s = New();
        // This point still lies over the drag surface, which reaches x -6, so the press does hit a
        // collider, but not the base.
        Pointer(s.W, new Vector3(-3f, 0.5f, 0f));
        Assert.False(s.Joy.clicado);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(-2f, 2f)]
    [InlineData(0f, -4f)]
    public void A_drag_far_from_the_base_puts_the_knob_one_unit_away_in_that_direction(float dx, float dy)
    {
        var s = New();
        var b = s.Base.Transform.Position;
        Pointer(s.W, b);
        // The ray is aimed at z 0 but meets the surface 0.09 further back, so a target at x 4
        // lands near 4.036. That small shift is why the direction is compared by a dot product
        // with some slack.
        Pointer(s.W, b + new Vector3(dx, dy, 0f));
        var off = s.Knob.Transform.Position - b;
        Assert.Equal(1f, off.Length(), 4);
        var want = Vector3.Normalize(new Vector3(dx, dy, 0f));
        Assert.True(Vector3.Dot(Vector3.Normalize(off), want) > 0.999f, $"knob offset {off}");
    }

    [Fact]
    public void A_short_drag_puts_the_knob_under_the_pointer()
    {
        var s = New();
        var b = s.Base.Transform.Position;
        Pointer(s.W, b);
        // The offset (0.4, 0.3) is 0.5 long, under the one-unit limit, so the knob is not pulled
        // in. The ray also crosses the base's box on its way, yet the expected depth is Surface:
        // the drag point comes from the drag surface and not from the nearest hit.
        var at = new Vector3(b.X + 0.4f, b.Y + 0.3f, Surface);
        Pointer(s.W, at);
        Assert.True(Vector3.Distance(at, s.Knob.Transform.Position) < 1e-3f, $"knob at {s.Knob.Transform.Position}");
    }

    [Fact]
    public void A_drag_off_the_surface_leaves_the_knob_where_it_was()
    {
        var s = New();
        var b = s.Base.Transform.Position;
        Pointer(s.W, b);
        Pointer(s.W, b + new Vector3(0.5f, 0f, 0f));
        var before = s.Knob.Transform.Position;
        // A ray aimed at x 9 passes the surface's edge at 6, so there is no drag point for this
        // frame. The knob must keep its position and the stick its capture.
        Pointer(s.W, new Vector3(9f, 0.5f, 0f));
        Assert.Equal(before, s.Knob.Transform.Position);
        Assert.True(s.Joy.clicado);
    }

    [Fact]
    public void Letting_go_frees_the_stick_and_brings_the_knob_back_to_the_base()
    {
        var s = New();
        var b = s.Base.Transform.Position;
        Pointer(s.W, b);
        Pointer(s.W, b + new Vector3(3f, 0f, 0f));
        Pointer(s.W, null);
        Assert.False(s.Joy.clicado);
        Assert.Equal(b, s.Knob.Transform.Position);
        // Not captured, a drag moves nothing.
        Pointer(s.W, b + new Vector3(2f, 2f, 0f));
        Assert.Equal(b, s.Knob.Transform.Position);
    }
}
