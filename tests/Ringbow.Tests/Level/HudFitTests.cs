/*
 * Checks the level HUD on narrow, square and very small screens by comparing the widgets'
 * rectangles in canvas units. A world is made at a pixel size and run for a frame so that the HUD
 * is laid out, and Box then reads where a widget ended up. The last test resizes a running world
 * to portrait and back, to show that fitting the HUD does not lose the wide placement.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Level;

/// <summary>The level HUD on screens the placement by fractions of the screen does not fit: portrait and square.</summary>
public class HudFitTests
{
    /// <summary>
    /// A widget takes part in the screen and overlap checks only if it is named here.
    /// </summary>
    private static readonly string[] Widgets =
    [
        "joyMove", "joyTiro", "btn_voltar", "txt_tempo", "txt_level", "txt_dinheiro", "img_vidaBarraFundo",
        "hud_itemCaixaMoldura01", "hud_itemCaixaMoldura04", "hud_itemCaixaMoldura07",
    ];

    private static (Vector2 Min, Vector2 Max) Box(World w, string name) => w.Find(name)!.GetComponent<UiRect>()!.CanvasRect();

    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(420, 980)]
    [InlineData(1000, 1000)]
    [InlineData(320, 200)]
    public void Every_widget_stays_on_the_screen_and_clear_of_the_others(int pw, int ph)
    {
        var w = GameWorlds.New(pixels: (pw, ph));
        w.Run(1);
        float W = w.Screen.Width, H = w.Screen.Height;
        foreach (string name in Widgets)
        {
            var (min, max) = Box(w, name);
            // The canvas has its origin in the middle, so the edges are at plus and minus half the
            // width and height.
            Assert.True(min.X >= -W / 2 && max.X <= W / 2 && min.Y >= -H / 2 && max.Y <= H / 2, $"{name} runs off a {pw}x{ph} screen: {min} to {max}");
        }
        // Starting b after a compares each pair once and no widget with itself: 45 pairs for the
        // ten names.
        for (int a = 0; a < Widgets.Length; a++)
            for (int b = a + 1; b < Widgets.Length; b++)
            {
                var (amin, amax) = Box(w, Widgets[a]);
                var (bmin, bmax) = Box(w, Widgets[b]);
                // The comparisons are strict, so widgets that only share an edge do not overlap.
                bool overlap = amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
                Assert.False(overlap, $"{Widgets[a]} and {Widgets[b]} overlap on a {pw}x{ph} screen");
            }
    }

    [Fact]
    public void On_a_portrait_screen_the_sticks_keep_their_size_and_the_move_stick_its_height()
    {
        var w = GameWorlds.New(pixels: (1080, 2340));
        w.Run(1);
        var move = w.Find("joyMove")!.GetComponent<UiRect>()!;
        var fire = w.Find("joyTiro")!.GetComponent<UiRect>()!;
        Assert.Equal(new Vector2(Hud.StickSize), move.SizeDelta);
        Assert.Equal(new Vector2(Hud.StickSize), fire.SizeDelta);
        // The archer's jump is measured from where the move stick stands: it stays there.
        Assert.Equal(-0.6f * w.Screen.Height / 2, move.AnchoredPosition.Y, 3);
        // More than one stick size between the two heights means that the sticks cannot overlap,
        // even at the same X.
        Assert.True(fire.AnchoredPosition.Y > move.AnchoredPosition.Y + Hud.StickSize, "the fire stick should stand above the move stick");
    }

    [Fact]
    public void Going_back_to_a_wide_window_puts_everything_back_where_the_director_placed_it()
    {
        var w = GameWorlds.New(pixels: (1280, 720));
        w.Run(1);
        var names = Widgets.Append("txt_vida").ToArray();
        // The first layout is the reference: the rectangles, and so the sizes as well as the
        // positions, must come back to within 0.01.
        var wide = names.Select(n => w.Find(n)!.GetComponent<UiRect>()!.CanvasRect()).ToArray();
        w.Screen.SetPixelSize(420, 980);
        w.Run(2);
        w.Screen.SetPixelSize(1280, 720);
        w.Run(2);
        for (int i = 0; i < names.Length; i++)
        {
            var back = w.Find(names[i])!.GetComponent<UiRect>()!.CanvasRect();
            Assert.True(Vector2.Distance(wide[i].Min, back.Min) < 0.01f && Vector2.Distance(wide[i].Max, back.Max) < 0.01f, $"{names[i]} moved: {wide[i]} then {back}");
        }
    }
}
