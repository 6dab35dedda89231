/*
 * Checks that a UiRect's layout values and its transform stay in step, from parent to child and
 * from local position back to anchored position. Each test builds a canvas with Hud elements
 * inside the world's build callback, then changes one element and reads the result.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

public class UiRectTests
{
    [Fact]
    public void A_child_stretched_over_its_parent_follows_when_the_parent_changes_pivot_anchor_and_size()
    {
        SceneObject parent = null!, child = null!;
        TestWorlds.New(w =>
        {
            w.Screen.SetPixelSize(1280, 720);
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            parent = Hud.Element(w, canvas, "parent", Vector2.Zero, new Vector2(500, 150));
            child = Hud.Element(w, parent, "child", Vector2.Zero, Vector2.Zero);
            scene_menu.Stretch(child.GetComponent<UiRect>()!);
        });
        var r = parent.GetComponent<UiRect>()!;
        r.Anchor = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(340, 110);
        r.AnchoredPosition = new Vector2(40, 40);
        // No frame is run after the changes, so the child's rectangle has to be right as soon as
        // it is read.
        Assert.Equal(r.CanvasRect(), child.GetComponent<UiRect>()!.CanvasRect());
    }

    [Fact]
    public void Moving_an_element_by_its_local_position_moves_its_anchored_position()
    {
        SceneObject o = null!;
        TestWorlds.New(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            o = Hud.Element(w, canvas, "o", new Vector2(10, 20), new Vector2(50, 50));
        });
        o.Transform.LocalPosition += new Vector3(5, -5, 0);
        // (10, 20) moved by (5, -5) gives (15, 15).
        Assert.Equal(new Vector2(15, 15), o.GetComponent<UiRect>()!.AnchoredPosition);
    }
}
