/*
 * Checks the level's director in a headless world: the clock, the cycle of day and night, the
 * music, the placing of the HUD and the way back to the menu. The clock tests call the static
 * ClockText on sums of 0.1 s ticks, while the others load a level, run some frames so that its
 * start hooks have done their work, and read the components by object name. Placement is compared
 * with the screen's logical width and height, which differ from its pixels.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Level;

public class DirectorTests
{
    [Theory]
    [InlineData(1, "00:00.10")]
    [InlineData(53, "00:05.30")]
    [InlineData(601, "1:00.10")]
    [InlineData(6000, "10:00.00")]
    public void The_clock_text_after_a_number_of_ticks(int ticks, string text)
    {
        // The ticks are summed and not multiplied, because the rounding error of the sum is part
        // of the case: 53 ticks give 5.2999973, which must read 05.30 and would read 05.29 if it
        // were cut off.
        float tempo = 0f;
        for (int i = 0; i < ticks; i++) tempo += 0.1f;
        Assert.Equal(text, script_admGameOff.ClockText(tempo));
        if (ticks == 53) Assert.Equal(5.2999973f, tempo);
    }

    // The clock after a number of ticks, summed one tick at a time in single precision as the director does.
    private static float Ticks(int n)
    {
        float tempo = 0f;
        for (int i = 0; i < n; i++) tempo += 0.1f;
        return tempo;
    }

    // The text must read the clock to the hundredth: "M:SS.hh" (a leading 0 in the first minute), seconds below 60.
    private static void AssertReads(float tempo, string text)
    {
        var m = System.Text.RegularExpressions.Regex.Match(text, @"^(\d+):(\d\d)\.(\d\d)$");
        Assert.True(m.Success, text);
        int minutes = int.Parse(m.Groups[1].Value), seconds = int.Parse(m.Groups[2].Value), hundredths = int.Parse(m.Groups[3].Value);
        Assert.InRange(seconds, 0, 59);
        // Minute zero is written "00" and later minutes have no leading zero, so "01:00.10" would
        // fail.
        Assert.Equal(minutes == 0 ? "00" : minutes.ToString(), m.Groups[1].Value);
        double shown = minutes * 60 + seconds + hundredths / 100.0;
        // Rounding to the hundredth may be off by at most half of one, 0.005; the extra 0.000001
        // leaves room for the arithmetic of the comparison.
        Assert.InRange(shown - (double)tempo, -0.005001, 0.005001);
    }

    /// <summary>
    /// Three ticks either side of each minute from 1 to 10, where the summed error can put the
    /// clock just below or above the whole minute: 597 to 603 ticks for the first.
    /// </summary>
    public static IEnumerable<object[]> AroundEachMinute()
    {
        for (int m = 1; m <= 10; m++)
            for (int n = 600 * m - 3; n <= 600 * m + 3; n++) yield return new object[] { n };
    }

    [Theory]
    [MemberData(nameof(AroundEachMinute))]
    public void Around_each_whole_minute_the_clock_reads_its_value_to_the_hundredth(int ticks)
    {
        float tempo = Ticks(ticks);
        AssertReads(tempo, script_admGameOff.ClockText(tempo));
    }

    /// <summary>
    /// Rounding has to carry into the minutes: 59.996 rounds to 60.00 and reads 1:00.00, while
    /// 59.994 rounds down and stays at 00:59.99.
    /// </summary>
    [Theory]
    [InlineData(59.99966f, "1:00.00")]
    [InlineData(59.996f, "1:00.00")]
    [InlineData(59.994f, "00:59.99")]
    [InlineData(119.9997f, "2:00.00")]
    [InlineData(539.9971f, "9:00.00")]
    [InlineData(600.004f, "10:00.00")]
    public void Just_under_a_whole_minute_the_clock_reads_the_next_minute(float tempo, string text)
    {
        Assert.Equal(text, script_admGameOff.ClockText(tempo));
    }

    [Fact]
    public void Ten_minutes_of_ticks_never_show_sixty_seconds_and_never_run_backwards()
    {
        float tempo = 0f;
        double last = -1;
        for (int n = 1; n <= 6010; n++)
        {
            tempo += 0.1f;
            string text = script_admGameOff.ClockText(tempo);
            Assert.DoesNotContain(":60.", text);
            AssertReads(tempo, text);
            var parts = text.Split(':');
            double shown = int.Parse(parts[0]) * 60 + double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // The comparison is strict: a tick adds about ten hundredths, so two ticks with the
            // same text would be an error too.
            Assert.True(shown > last, text);
            last = shown;
        }
    }

    [Fact]
    public void A_stored_clock_goes_on_from_where_it_was()
    {
        // 125.5 s is 2:05.50. Seven frames hold one tick, which gives 2:05.60, and the second that
        // follows holds ten more.
        var w = GameWorlds.New(settings: s => s.SetFloat("tempo", 125.5f));
        w.Run(7); // the first tick comes 0.1 s after the start hook
        var adm = w.Find("prefab_obj_admGame")!.GetComponent<script_admGameOff>()!;
        Assert.Equal("2:05.60", adm.txt_tempo.Text);
        w.RunSeconds(1f);
        Assert.Equal("2:06.60", adm.txt_tempo.Text);
    }

    /// <summary>
    /// Loads the level that has the cycle and runs one frame before setting the blessing, then
    /// hands back the world, the director, the global light and the pivot whose angle stands for
    /// the sun.
    /// </summary>
    private static (World, script_admGameOff, Light2D, SceneObject) Cycle(bool blessing)
    {
        var w = GameWorlds.New("scene_gameOff_03");
        w.Run(1);
        w.Player().bencaoSol = blessing;
        return (w, w.Find("prefab_obj_admGame")!.GetComponent<script_admGameOff>()!,
            w.Find("prefab_obj_globalLight")!.GetComponent<Light2D>()!, w.Find("cicloControlador")!);
    }

    /// <summary>
    /// The light falls from 2 at 0 degrees through 1 at 90 to 0 at 180. With the blessing the light
    /// is 0.7 at 180, but the sky still goes black.
    /// </summary>
    [Theory]
    [InlineData(180f, false, 0f, 0f)]
    [InlineData(180f, true, 0.7f, 0f)]
    [InlineData(0f, false, 2f, 2f)]
    [InlineData(90f, false, 1f, 1f)]
    public void Daylight_follows_the_sun_height(float pivotZ, bool blessing, float intensity, float skyValue)
    {
        var (w, adm, light, pivot) = Cycle(blessing);
        // With the offset at zero the expected values depend on the angle set here. CicloSet is
        // called directly, so the test need not wait for the timer.
        adm.cicloOffset = 0f;
        pivot.Transform.EulerAngles = new Vector3(0, 0, pivotZ);
        adm.CicloSet();
        Assert.Equal(intensity, light.Intensity, 3);
        var sky = w.MainCamera()!.Background;
        // The brightness of a colour is its largest channel, so the sky may be tinted and still
        // pass.
        Assert.Equal(skyValue, MathF.Max(sky.R, MathF.Max(sky.G, sky.B)), 3);
    }

    [Fact]
    public void In_the_cycle_level_the_light_is_low_until_the_first_cycle_tick()
    {
        var (w, adm, light, _) = Cycle(false);
        Assert.Equal(0.1f, light.Intensity);
        // Looks 0.05 s before the first cycle tick is due and again 0.05 s after it, so the test
        // follows cicloCD if that is changed.
        w.RunSeconds(adm.cicloCD - 0.05f);
        Assert.Equal(0.1f, light.Intensity);
        w.RunSeconds(0.1f);
        Assert.NotEqual(0.1f, light.Intensity);
    }

    [Fact]
    public void The_first_level_has_no_cycle()
    {
        var w = GameWorlds.New();
        var bg = w.MainCamera()!.Background;
        w.RunSeconds(3f);
        Assert.Equal(bg, w.MainCamera()!.Background);
        Assert.False(w.Find("prefab_obj_admGame")!.GetComponent<script_admGameOff>()!.IsInvoking("CicloSet"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void The_hud_is_placed_by_the_screen_size(int pw, int ph)
    {
        var w = GameWorlds.New(pixels: (pw, ph));
        w.Run(1);
        float W = w.Screen.Width, H = w.Screen.Height;
        // Positions are measured from the middle of the screen, so a factor of 0.65 on half the
        // width lies 65% of the way to the edge.
        Vector2 At(string name) => w.Find(name)!.GetComponent<UiRect>()!.AnchoredPosition;
        Assert.Equal(new Vector2(-0.65f * W / 2, -0.6f * H / 2), At("joyMove"));
        Assert.Equal(new Vector2(0.65f * W / 2, -0.6f * H / 2), At("joyTiro"));
        Assert.Equal(new Vector2(0.9f * W / 2, 0.8f * H / 2), At("btn_voltar"));
        Assert.Equal(new Vector2(0f, -0.75f * H / 2), At("txt_vida"));
        Assert.Equal(-0.9f * H / 2, At("img_itemCaixa04").Y);
        Assert.Equal(-0.9f * H / 2, At("txt_itemCaixa07").Y);
        // The width is cut to an int before the divisions, which are whole-number ones. A width of
        // 1440 gives 144 - 720 = -576.
        Assert.Equal((int)W / 10 - (int)W / 2, w.Find("txt_dinheiro")!.Transform.LocalPosition.X);
        Assert.Equal((int)W / 2 - (int)W / 10, w.Find("txt_tempo")!.Transform.LocalPosition.X);
        Assert.Contains(((MemoryLog)w.Log).Lines, l => l == ((int)W).ToString());
    }

    [Theory]
    [InlineData("scene_gameOff_01", "Audios/aud_dia")]
    [InlineData("scene_gameOff_02", "Audios/aud_noite")]
    public void Each_level_plays_its_music(string scene, string clip)
    {
        var w = GameWorlds.New(scene);
        w.Run(1);
        var audio = w.Find("prefab_obj_admGame")!.GetComponent<Ringbow.Platform.Audio.AudioPlayer>()!;
        Assert.Equal(clip, audio.Clip);
        // A count of one shows that the music was started once and not again by a later hook.
        Assert.Equal(1, audio.PlayCount);
    }

    [Fact]
    public void The_back_button_leaves_for_the_menu_without_storing_the_clock()
    {
        var w = GameWorlds.New();
        w.RunSeconds(2f);
        w.Find("btn_voltar")!.GetComponent<UiButton>()!.Click();
        w.Run(1);
        Assert.Equal("scene_menu", w.ActiveSceneName);
        // No stored clock means that the next level does not go on from this one's time.
        Assert.False(w.Settings.HasKey("tempo"));
    }
}

/// <summary>
/// Checks that the HUD follows a change of window shape during play, where the other placement
/// tests set the size before the level loads.
/// </summary>
public class HudResizeTests
{
    [Fact]
    public void When_the_window_changes_shape_the_hud_is_placed_again()
    {
        var w = GameWorlds.New(pixels: (1280, 720));
        w.Run(2);
        w.Screen.SetPixelSize(1000, 1000);
        w.Run(1);
        float W = w.Screen.Width, H = w.Screen.Height;
        // 1000 by 1000 pixels become a logical width of 1440, so the positions must be worked out
        // from the logical size and not from the pixels.
        Assert.Equal(1440f, W);
        Assert.Equal(new Vector2(-0.65f * W / 2, -0.6f * H / 2), w.Find("joyMove")!.GetComponent<UiRect>()!.AnchoredPosition);
        Assert.Equal((int)W / 10 - (int)W / 2, w.Find("txt_dinheiro")!.Transform.LocalPosition.X);
    }
}
