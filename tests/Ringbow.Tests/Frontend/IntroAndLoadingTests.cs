/*
 * Covers the intro slides and the loading screen: their layout at several window shapes, the walk
 * through the slides and the scenes they lead to. Scene opens the named scene and runs one step
 * before anything is read. Scene changes are checked after a further step, not straight after the
 * click.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Frontend;

public class IntroAndLoadingTests
{
    private static World Scene(string scene, int pw = 1280, int ph = 720)
    {
        var w = GameWorlds.New(scene, pixels: (pw, ph));
        w.Run(1);
        return w;
    }

    private static script_admIntro Intro(World w) => w.FindComponent<script_admIntro>()!;

    /// <summary>
    /// The logical height is 1440 and the width follows the window's shape: 2400 x 1080 scales by
    /// 4/3 to 3200. The button's -620 is measured from the centre: half the height, 720, less 100.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2560)]
    [InlineData(2400, 1080, 3200)]
    [InlineData(1600, 1200, 1920)]
    public void The_slide_covers_the_screen_and_the_button_sits_100_above_the_bottom(int pw, int ph, int width)
    {
        var w = Scene("scene_intro", pw, ph);
        var intro = Intro(w);
        Assert.Equal(new Vector2(width, 1440), intro.img_intro.GetComponent<UiRect>()!.SizeDelta);
        Assert.Equal(new Vector2(0, -620), intro.btn.GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Theory]
    [InlineData(0, "Sprites/spr_intro01")]
    [InlineData(1, "Sprites/spr_intro02")]
    [InlineData(2, "Sprites/spr_intro03")]
    public void Next_walks_the_slides_in_order(int presses, string shown)
    {
        var w = Scene("scene_intro");
        for (int i = 0; i < presses; i++) w.Find("btn_passar")!.GetComponent<UiButton>()!.Click();
        w.Run(1);
        Assert.Equal("scene_intro", w.ActiveSceneName);
        Assert.Equal(presses, Intro(w).n);
        Assert.Equal(shown, Intro(w).img_intro.Sprite);
    }

    [Fact]
    public void Next_on_the_last_slide_starts_the_first_level()
    {
        var w = Scene("scene_intro");
        // Two calls reach the third slide and the third call finds no slide left, so the level
        // loads.
        for (int i = 0; i < 3; i++) Intro(w).Passar();
        w.Run(1);
        Assert.Equal("scene_gameOff_01", w.ActiveSceneName);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void An_intro_of_one_slide_or_none_goes_straight_to_the_level(int slides)
    {
        var w = Scene("scene_intro");
        // The slides are swapped after the scene has started, so only Passar meets the short or
        // empty array, and it must not index past its end.
        Intro(w).spr_intro = scene_intro.Slides()[..slides];
        Intro(w).Passar();
        w.Run(1);
        Assert.Equal("scene_gameOff_01", w.ActiveSceneName);
    }

    [Fact]
    public void A_loading_screen_without_two_player_play_says_so_and_leads_back_to_the_menu()
    {
        var w = Scene("scene_loading", 2400, 1080);
        Assert.Equal(new Vector2(3200, 1440), w.Find("img_fundo")!.GetComponent<UiRect>()!.SizeDelta);
        Assert.Contains("not available", w.Find("txt_estado")!.GetComponent<UiText>()!.Text);
        // Holds both when the button does not exist and when it exists but is hidden.
        Assert.False(w.Find("btn_conectar") is { ActiveInHierarchy: true });
        w.Find("btn_voltar")!.GetComponent<UiButton>()!.Click();
        w.Run(1);
        Assert.Equal("scene_menu", w.ActiveSceneName);
    }
}
