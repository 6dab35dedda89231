/*
 * Tests of pointer input and of the on-screen sticks that read it. The first tests drive an
 * InputState alone, where each BeginFeed to EndFeed pair reports the pointers that are down and
 * phases follow from comparing with the feed before. The stick tests put touches through the same
 * feed into a whole level, step the world and read how far the knob stands from its base.
 */
using System.Numerics;
using Ringbow.Platform.Input;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

public class InputAndStickTests
{
    [Fact]
    public void A_pointer_goes_through_began_moved_stationary_and_ended()
    {
        var input = new InputState();
        var phases = new List<TouchPhase>();
        // The last point repeats on purpose: the same place in two feeds gives Stationary, a new
        // place gives Moved.
        Vector2[] path = { new(10, 10), new(20, 10), new(20, 10) };
        foreach (var p in path)
        {
            input.BeginFeed(); input.FeedDown(0, p); input.EndFeed();
            phases.Add(input.GetTouch(0).Phase);
        }
        // A pointer left out of a feed counts as lifted. It stays listed for this one feed as
        // Ended, and the next empty feed drops it.
        input.BeginFeed(); input.EndFeed();
        phases.Add(input.GetTouch(0).Phase);
        Assert.True(input.PointerReleased);
        input.BeginFeed(); input.EndFeed();
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void Pointers_set_as_they_are_keep_their_phases_and_the_next_feed_follows_on()
    {
        var input = new InputState();
        // Set takes the phases as given instead of working them out. Pointer 0 is Moved, so it is
        // held but not newly pressed, and its place wins over the hover at (9, 9).
        input.Set([new Touch(0, new Vector2(5, 6), TouchPhase.Moved), new Touch(1003, new Vector2(1, 1), TouchPhase.Ended)], new Vector2(9, 9));
        Assert.Equal([TouchPhase.Moved, TouchPhase.Ended], input.Touches.Select(t => t.Phase));
        Assert.True(input.PointerHeld);
        Assert.False(input.PointerPressed);
        Assert.Equal(new Vector2(5, 6), input.PointerPosition);
        Assert.Equal(new Vector2(9, 9), input.Hover);

        // Pointer 0 is compared with the place given through Set, hence Stationary and not Began.
        // Pointer 1003 had already ended, so it is gone.
        input.BeginFeed(); input.FeedDown(0, new Vector2(5, 6)); input.EndFeed();
        Assert.Equal(TouchPhase.Stationary, Assert.Single(input.Touches).Phase);

        // Nothing down: the hover is the pointer's place.
        input.Set([], new Vector2(3, 4));
        Assert.Equal((false, new Vector2(3, 4)), (input.PointerHeld, input.PointerPosition));
        // Hands the state its own touches back, which must leave an empty list empty.
        input.Set(input.Touches, new Vector2(3, 4));
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// Finds the stick's centre in screen pixels, the units touches are fed in, so the tests don't
    /// depend on where the layout puts it.
    /// </summary>
    private static Vector2 StickScreen(Ringbow.Platform.World w, string name)
    {
        var stick = w.Stick(name);
        var canvas = w.Ui.Canvases[0];
        return canvas.CanvasToScreen(stick.CentreOnCanvas(canvas));
    }

    /// <summary>
    /// Makes one feed and one world step. The touches given are all that are down, so leaving out
    /// an id used before lifts that finger.
    /// </summary>
    private static void Touch(Ringbow.Platform.World w, params (int id, Vector2 at)[] touches)
    {
        w.Input.BeginFeed();
        foreach (var (id, at) in touches) w.Input.FeedDown(id, at);
        w.Input.EndFeed();
        w.Step(TestWorlds.Dt);
    }

    [Fact]
    public void Each_stick_follows_its_own_touch_and_stays_inside_its_rim()
    {
        var w = GameWorlds.New();
        Vector2 move = StickScreen(w, "joyMove"), fire = StickScreen(w, "joyTiro");
        // Both touches must begin on their bases to be captured. After that the first is dragged
        // 900 away and the knob stops at the effective radius, while the second moves 60 and is
        // followed exactly.
        Touch(w, (3, move + new Vector2(10, 0)), (4, fire));
        Touch(w, (3, move + new Vector2(900, 0)), (4, fire + new Vector2(0, 60)));
        var m = w.Stick("joyMove");
        Assert.Equal(m.EffectiveRadius, m.KnobOffset.Length(), 2);
        Assert.Equal(new Vector2(0, 60), w.Stick("joyTiro").KnobOffset);
        // Touch 3 is missing here and so is lifted: its knob returns to the centre, and the other
        // stick keeps its own offset.
        Touch(w, (4, fire + new Vector2(0, 60)));
        Assert.Equal(Vector2.Zero, m.KnobOffset);
        Assert.Equal(new Vector2(0, 60), w.Stick("joyTiro").KnobOffset);
    }

    [Fact]
    public void A_touch_that_begins_outside_the_base_captures_nothing()
    {
        var w = GameWorlds.New();
        Vector2 move = StickScreen(w, "joyMove");
        // Read from the stick, so the first touch begins 5 beyond the rim whatever the size of the
        // base. The same finger then slides onto the centre.
        float r = w.Stick("joyMove").EffectiveRadius;
        Touch(w, (1, move + new Vector2(r + 5, 0)));
        Touch(w, (1, move));
        Assert.Equal(Vector2.Zero, w.Stick("joyMove").KnobOffset);
    }

    [Fact]
    public void At_rest_a_knob_stands_on_its_base_in_the_world()
    {
        var w = GameWorlds.New();
        w.Run(2);
        var p = w.Player();
        Assert.Equal(0f, Vector3.Distance(p.joyMoveBaixo.Transform.Position, p.joyMoveCima.Transform.Position), 5);
        // Full deflection to the right for one step, the counterpart of the rest case: the knob's
        // object has to move away from the base in the world too.
        w.Hold("joyMove", new Vector2(1, 0), 1);
        Assert.True(Vector3.Distance(p.joyMoveBaixo.Transform.Position, p.joyMoveCima.Transform.Position) > 0.6f);
    }
}
