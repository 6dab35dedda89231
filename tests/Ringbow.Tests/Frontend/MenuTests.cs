/*
 * Tests the main menu: its layout for different windows, the stored progress it resets on opening,
 * and what its buttons show, hide or load. Menu builds the scene, with settings put in the store
 * beforehand if a test needs them, and runs one step so that layout has happened. Most tests then
 * act through Press and read objects through Obj, which also reaches hidden ones. One test goes
 * through raw touch input instead, to cover the path from a finger to a button.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Frontend;

public class MenuTests
{
    private static World Menu(int pw = 1280, int ph = 720, Action<Ringbow.Platform.Storage.SettingsStore>? settings = null)
    {
        var w = GameWorlds.New("scene_menu", settings: settings, pixels: (pw, ph));
        w.Run(1);
        return w;
    }

    /// <summary>Any object of the scene by name, active or not.</summary>
    private static SceneObject Obj(World w, string name) => w.Objects.First(o => o.Name == name);

    private static UiRect Rect(World w, string name) => Obj(w, name).GetComponent<UiRect>()!;

    /// <summary>
    /// Clicks the button component directly, so neither the touch position nor the layout matters
    /// here.
    /// </summary>
    private static void Press(World w, string button) => w.Find(button)!.GetComponent<UiButton>()!.Click();

    /// <summary>
    /// The background keeps a 16:9 shape and covers the screen: at width 3200 it grows to 3200 x
    /// 1800, while at 1920 the height decides and it stays 2560 x 1440. In these rows the spacing
    /// is a fifth of the button width with the fraction dropped (526.3 / 5 gives 105), and the
    /// column sits at 3/8 of the width (3200 gives 1200).
    /// </summary>
    [Theory]
    // pixels, logical width, background, button width, column spacing, column and trunk x
    [InlineData(2400, 1080, 3200, 3200f, 1800f, 526.3158f, 105, 1200f)]
    [InlineData(1600, 1200, 1920, 2560f, 1440f, 315.7895f, 63, 720f)]
    [InlineData(1280, 720, 2560, 2560f, 1440f, 421.0526f, 84, 960f)]
    public void The_menu_lays_itself_out_for_the_screen(int pw, int ph, int width, float bgW, float bgH, float buttonW, int spacing, float columnX)
    {
        var w = Menu(pw, ph);
        Assert.Equal(width, w.Screen.Width);

        Assert.Equal(new Vector2(bgW, bgH), Rect(w, "img_fundo").SizeDelta);
        var title = Obj(w, "txt_titulo");
        Assert.Equal(128f, title.GetComponent<UiText>()!.FontSize);
        Assert.Equal(new Vector2(0, 540), title.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.Equal(new Vector2(columnX, 0), Rect(w, "buttonContainer").AnchoredPosition);
        Assert.Equal(new Vector2(columnX, -350), Rect(w, "img_tronco").AnchoredPosition);
        Assert.Equal(spacing, Obj(w, "buttonContainer").GetComponent<UiVerticalLayout>()!.Spacing);
        // The credits panel takes 0.6 of the screen each way; 0.6 * 1440 is the 864 below.
        Assert.Equal(0.6f * width, Rect(w, "img_creditos").SizeDelta.X, 2);
        Assert.Equal(864f, Rect(w, "img_creditos").SizeDelta.Y, 2);

        foreach (var name in new[] { "btn_jogar", "btn_creditos", "btn_sair" })
        {
            Assert.Equal(buttonW, Rect(w, name).SizeDelta.X, 3);
            Assert.Equal(150f, Rect(w, name).SizeDelta.Y, 3);
            Assert.Equal(64f, Obj(w, name).Transform.GetChild(0).Object.GetComponent<UiText>()!.FontSize);
        }
        // Hidden at the start, so left at their own size.
        foreach (var name in new[] { "btn_1jogador", "btn_2jogadores", "btn_voltar" })
            Assert.Equal(scene_menu.ButtonSize, Rect(w, name).SizeDelta);
    }

    [Fact]
    public void The_column_stacks_its_buttons_top_down_with_the_spacing_around_its_centre()
    {
        var w = Menu(2400, 1080);
        // With three buttons the middle one lies on the container's centre, so the expected
        // heights are 255, 0 and -255.
        float a = Rect(w, "btn_jogar").AnchoredPosition.Y, b = Rect(w, "btn_creditos").AnchoredPosition.Y, c = Rect(w, "btn_sair").AnchoredPosition.Y;
        Assert.Equal(150f + 105f, a - b, 3);
        Assert.Equal(150f + 105f, b - c, 3);
        Assert.Equal(0f, b, 3);
    }

    [Fact]
    public void A_resized_window_lays_the_menu_out_again()
    {
        var w = Menu(1280, 720);
        // The size changes under a menu that is already laid out, so values worked out once at the
        // start would fail here. One step must be enough to catch up.
        w.Screen.SetPixelSize(2400, 1080);
        w.Run(1);
        Assert.Equal(new Vector2(1200, 0), Rect(w, "buttonContainer").AnchoredPosition);
        Assert.Equal(new Vector2(3200, 1800), Rect(w, "img_fundo").SizeDelta);
        Assert.Equal(526.3158f, Rect(w, "btn_sair").SizeDelta.X, 3);
    }

    [Fact]
    public void Opening_the_menu_clears_a_stored_run()
    {
        // The old run is stored before the scene opens, since the reset happens as the menu
        // starts. Every value differs from its reset value, so a key that is skipped shows up.
        var w = Menu(settings: s =>
        {
            s.SetFloat("tempo", 93.4f);
            s.SetInt("bencaoTrovao", 1);
            s.SetInt("bencaoSol", 1);
            s.SetInt("bencaoLua", 1);
            for (int k = 1; k <= 7; k++)
            {
                s.SetString($"itemNome0{k}", "item_vidaMaxMais");
                s.SetInt($"itemQuant0{k}", 3);
            }
        });
        var st = w.Settings;
        // The fallbacks passed to the getters differ from the expected values, so a deleted key
        // fails too: the reset must write the keys, not remove them. Quantities go back to 1, not
        // 0.
        Assert.Equal(0f, st.GetFloat("tempo", -1f));
        foreach (var key in new[] { "bencaoTrovao", "bencaoSol", "bencaoLua" })
            Assert.Equal(0, st.GetInt(key, -1));
        for (int k = 1; k <= 7; k++)
        {
            Assert.Equal("", st.GetString($"itemNome0{k}", "absent"));
            Assert.Equal(1, st.GetInt($"itemQuant0{k}", -1));
        }
    }

    [Fact]
    public void A_fresh_store_gets_every_progress_key_written()
    {
        var w = Menu();
        // Three blessings and the time, plus a name and a quantity for each of the seven slots,
        // make 18 keys that must exist even when nothing was stored before.
        var keys = new List<string> { "tempo", "bencaoTrovao", "bencaoSol", "bencaoLua" };
        for (int k = 1; k <= 7; k++) keys.Add($"itemNome0{k}");
        for (int k = 1; k <= 7; k++) keys.Add($"itemQuant0{k}");
        Assert.All(keys, k => Assert.True(w.Settings.HasKey(k), k));
        Assert.Equal(0f, w.Settings.GetFloat("tempo", -1f));
        Assert.Equal(1, w.Settings.GetInt("itemQuant07", -1));
    }

    /// <summary>
    /// The objects whose own active flag makes up a view. Buttons inside the column are left out,
    /// because they vanish with buttonContainer while their own flag stays set.
    /// </summary>
    private static readonly string[] Togglable =
        { "buttonContainer", "img_tronco", "btn_1jogador", "btn_2jogadores", "img_creditos", "btn_voltar" };

    /// <summary>
    /// Each row gives the presses and then the full set left active; the names not listed must be
    /// inactive. A second press of btn_creditos closes the panel but leaves btn_voltar showing, and
    /// btn_voltar restores the first view from each of the others.
    /// </summary>
    [Theory]
    [InlineData("", "buttonContainer img_tronco")]
    [InlineData("btn_jogar", "btn_1jogador btn_2jogadores btn_voltar")]
    [InlineData("btn_jogar btn_voltar", "buttonContainer img_tronco")]
    [InlineData("btn_creditos", "buttonContainer img_tronco img_creditos btn_voltar")]
    [InlineData("btn_creditos btn_creditos", "buttonContainer img_tronco btn_voltar")]
    [InlineData("btn_creditos btn_voltar", "buttonContainer img_tronco")]
    [InlineData("btn_creditos btn_jogar btn_voltar", "buttonContainer img_tronco")]
    public void The_buttons_switch_between_the_views(string presses, string shown)
    {
        var w = Menu();
        foreach (var b in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Press(w, b);
        w.Run(1);
        var expected = shown.Split(' ').ToHashSet();
        foreach (var name in Togglable)
            Assert.True(Obj(w, name).ActiveSelf == expected.Contains(name), $"{name} after '{presses}'");
        Assert.Equal("scene_menu", w.ActiveSceneName);
    }

    [Theory]
    [InlineData("btn_1jogador", "scene_intro")]
    [InlineData("btn_2jogadores", "scene_loading")]
    public void The_play_choices_load_their_scenes(string button, string scene)
    {
        var w = Menu();
        Press(w, "btn_jogar");
        Press(w, button);
        w.Run(2);
        Assert.Equal(scene, w.ActiveSceneName);
        // A scene that loads but fails while starting would still have the right name, so the
        // error list is checked as well.
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Exit_asks_the_game_to_quit()
    {
        var w = Menu();
        Assert.False(w.QuitRequested);
        Press(w, "btn_sair");
        // No step runs between the press and this check: the request is raised by the click
        // itself.
        Assert.True(w.QuitRequested);
    }

    [Fact]
    public void A_tap_on_the_play_sign_opens_the_play_choices()
    {
        var w = Menu(1920, 1080);
        // The top sign of the column: 960 right of the centre, one button and one spacing above it.
        var at = new Vector2(2560 / 2 + 960, 1440 / 2 + 150 + 84);
        // Finger 0 is down in the first feed and missing from the second, which together make the
        // tap. The result is read only after both steps.
        w.Input.BeginFeed();
        w.Input.FeedDown(0, at);
        w.Input.EndFeed();
        w.Step(TestWorlds.Dt);
        w.Input.BeginFeed();
        w.Input.EndFeed();
        w.Step(TestWorlds.Dt);
        Assert.True(Obj(w, "btn_1jogador").ActiveSelf);
        Assert.False(Obj(w, "buttonContainer").ActiveSelf);
    }
}
