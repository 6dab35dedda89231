/*
 * Drives keyboard focus through the UI of a running world: a test queues moves or submits, steps
 * the world, then reads which widget has the focus. An ask takes effect only in a step, so a check
 * made before stepping still sees the old state. Some tests use the game's own menu, intro and
 * level scenes; the others place widgets by hand on a canvas and see a press through the line it
 * logs. The expected names form chains, each starting from where the last move left the focus.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

public class FocusTests
{
    private static string? FocusName(World w) => w.Ui.FocusedWidget?.Object.Name;

    /// <summary>Makes each move in turn and checks where the focus lands.</summary>
    private static void Moves(World w, params (UiMove Move, string Focus)[] steps)
    {
        foreach (var (move, focus) in steps)
        {
            w.Ui.Navigate(move);
            w.Step(TestWorlds.Dt);
            Assert.Equal(focus, FocusName(w));
        }
    }

    private static World Menu()
    {
        var w = GameWorlds.New("scene_menu", pixels: (1280, 720));
        w.Run(1);
        return w;
    }

    /// <summary>Buttons on a grid of canvas points, plus a text field, in the order given.</summary>
    private static World Grid(params (string Name, float X, float Y)[] widgets)
    {
        return TestWorlds.New(w =>
        {
            w.Screen.SetPixelSize(1280, 720);
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            foreach (var (name, x, y) in widgets)
            {
                var o = w.CreateObject(name, canvas);
                var r = o.AddComponent<UiRect>();
                r.SizeDelta = new Vector2(200, 100);
                r.AnchoredPosition = new Vector2(x, y);
                // The name's prefix picks the widget: if_ makes a text field, anything else a
                // button whose click logs its name, so a test's choice of names matters.
                if (name.StartsWith("if_", StringComparison.Ordinal)) o.AddComponent<UiInputField>();
                else o.AddComponent<UiButton>().OnClick(() => w.Log.Line("clicked " + name));
            }
        });
    }

    [Fact]
    public void No_focus_is_shown_until_a_key_asks_a_first_move_only_shows_it_and_a_first_enter_presses_it()
    {
        var w = Menu();
        Assert.Null(w.Ui.FocusedWidget);
        w.Ui.Navigate(UiMove.Down);
        Assert.Null(w.Ui.FocusedWidget); // asks wait for the step's HUD input
        w.Run(1);
        Assert.Equal("btn_jogar", FocusName(w));
        Assert.NotNull(w.Find("buttonContainer")); // a move does not press

        w = Menu();
        w.Ui.Submit();
        w.Run(1);
        Assert.NotNull(w.Find("btn_1jogador")); // the first Enter pressed PLAY
    }

    [Fact]
    public void Keys_alone_go_from_play_through_the_intro_into_the_first_level()
    {
        var w = Menu();
        // Both asks are handled in the one step: Down only shows the focus on the top button, and
        // Up finds nothing above it.
        w.Ui.Navigate(UiMove.Down);
        w.Ui.Navigate(UiMove.Up);
        w.Run(1);
        Assert.Equal("btn_jogar", FocusName(w));
        w.Ui.Submit();
        w.Run(1);
        // PLAY hid itself: the focus moves to the first button still there.
        Assert.Equal("btn_1jogador", FocusName(w));
        w.Ui.Submit();
        // Two steps cover the press, the scene change and the focus landing on the new scene's
        // button, which the loop below checks before its first press.
        w.Run(2);
        Assert.Equal(scene_intro.Name, w.ActiveSceneName);
        for (int slide = 0; slide < scene_intro.Slides().Length; slide++)
        {
            Assert.Equal("btn_passar", FocusName(w));
            w.Ui.Submit();
            w.Run(1);
        }
        w.Run(1);
        Assert.Equal(scene_gameOff_01.Name, w.ActiveSceneName);
        // The level's arrows walk: no focus there, though it stays shown for the next menu.
        Assert.Null(w.Ui.FocusedWidget);
        Assert.True(w.Ui.FocusShown);
    }

    [Fact]
    public void Down_follows_the_signpost_and_stops_at_its_foot()
    {
        Moves(Menu(), (UiMove.Down, "btn_jogar"), (UiMove.Down, "btn_creditos"), (UiMove.Down, "btn_sair"),
            (UiMove.Down, "btn_sair"), (UiMove.Right, "btn_sair"));
    }

    /// <summary>
    /// From b, d lies 600 across and 360 down, c 700 across and 300 down. From d, b lies 600 left
    /// and 360 up, c 1300 left and only 60 up.
    /// </summary>
    [Fact]
    public void Directions_pick_the_nearest_widget_that_way_and_off_line_ones_only_as_a_last_resort()
    {
        // a b
        // c    d (far right, a little lower)
        var w = Grid(("a", -300, 200), ("b", 300, 200), ("c", -400, -100), ("d", 900, -160));
        // Down from b: d at a slant inside the cone wins over c, nearer but further off the line.
        // Left from d: b, nearer though off the line, beats c far along it.
        Moves(w, (UiMove.Right, "a"), (UiMove.Right, "b"), (UiMove.Down, "d"), (UiMove.Left, "b"), (UiMove.Left, "a"),
            (UiMove.Down, "c"), (UiMove.Up, "a"));
    }

    [Fact]
    public void Tab_goes_in_order_round_and_skips_what_cannot_be_pressed()
    {
        var w = Grid(("a", 0, 300), ("b", 0, 100), ("c", 0, -100));
        w.Find("b")!.GetComponent<UiButton>()!.Interactable = false;
        // The first Next only shows the focus on a; the second passes over b, the third wraps from
        // c to a, and Previous wraps back.
        Moves(w, (UiMove.Next, "a"), (UiMove.Next, "c"), (UiMove.Next, "a"), (UiMove.Previous, "c"));
    }

    [Fact]
    public void Submit_clicks_the_focused_button_once()
    {
        var w = Grid(("a", 0, 300), ("b", 0, 100));
        // Three asks queued before a step are handled in order: Next shows a, Down goes to b,
        // Submit presses b.
        w.Ui.Navigate(UiMove.Next);
        w.Ui.Navigate(UiMove.Down);
        w.Ui.Submit();
        // The second step gives a repeated click the chance to show up in the log.
        w.Run(2);
        Assert.Equal(["clicked b"], ((MemoryLog)w.Log).Lines);
    }

    [Fact]
    public void A_focused_text_field_takes_the_typing_and_enter_hands_the_focus_on()
    {
        var w = Grid(("if_room", 0, 300), ("go", 0, 100));
        var field = w.Find("if_room")!.GetComponent<UiInputField>()!;
        w.Ui.Navigate(UiMove.Down);
        w.Run(1);
        // Focused is the text field that takes the typing, FocusedWidget the widget the keys are
        // on; after Enter the first is null while the second is the button.
        Assert.Same(field, w.Ui.Focused);
        w.Ui.Submit();
        w.Run(1);
        Assert.Equal("go", FocusName(w));
        Assert.False(field.Focused);
        Assert.Null(w.Ui.Focused);
    }

    [Fact]
    public void A_key_after_clicking_into_a_text_field_shows_the_focus_there()
    {
        var w = Grid(("go", 0, 300), ("if_room", 0, 100));
        var field = w.Find("if_room")!.GetComponent<UiInputField>()!;
        // Gives the field the typing without showing any focus. The Enter that follows only shows
        // it there; it does not hand the typing on, as it does once the focus is shown.
        field.Focused = true;
        w.Ui.Submit();
        w.Run(1);
        Assert.Equal("if_room", FocusName(w));
        Assert.True(field.Focused);
    }

    [Fact]
    public void A_touch_hides_the_focus_and_the_next_key_brings_it_back_on_the_first_widget()
    {
        var w = Grid(("a", 0, 300), ("b", 0, 100));
        Moves(w, (UiMove.Next, "a"), (UiMove.Next, "b"));
        w.Input.BeginFeed();
        w.Input.FeedDown(0, new Vector2(50, 50));
        w.Input.EndFeed();
        w.Step(TestWorlds.Dt);
        Assert.Null(w.Ui.FocusedWidget);
        Assert.False(w.Ui.FocusShown);
        // The focus was last on b, so landing on a shows that the old place is not taken up again.
        Moves(w, (UiMove.Down, "a"));
    }

    [Fact]
    public void The_focus_stays_shown_across_a_scene_load_and_lands_on_the_new_scene()
    {
        var w = Menu();
        w.Ui.Navigate(UiMove.Down);
        w.LoadScene(scene_intro.Name);
        w.Run(1);
        Assert.Equal(scene_intro.Name, w.ActiveSceneName);
        // Shown and focused are separate: right after the load no widget holds the focus, and the
        // next step places it without another key.
        Assert.True(w.Ui.FocusShown);
        Assert.Null(w.Ui.FocusedWidget);
        w.Run(1);
        Assert.Equal("btn_passar", FocusName(w));
    }

    [Fact]
    public void A_level_with_its_live_sticks_takes_no_focus()
    {
        Assert.False(Menu().Ui.HasActiveStick);
        var level = GameWorlds.New();
        Assert.True(level.Ui.HasActiveStick);
        level.Ui.Navigate(UiMove.Down);
        // A submit that pressed something could change the scene, so the scene's name is checked
        // as well as the focus.
        level.Ui.Submit();
        level.Run(2);
        Assert.Null(level.Ui.FocusedWidget);
        Assert.Equal(scene_gameOff_01.Name, level.ActiveSceneName);
    }
}
