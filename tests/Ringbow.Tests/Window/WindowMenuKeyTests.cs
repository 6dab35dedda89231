using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ringbow.Desktop;

namespace Ringbow.Tests.Window;

/// <summary>Keys from a script through the menus and the options, and what the options keep between runs.</summary>
public sealed class WindowMenuKeyTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [SkippableFact]
    public void Keys_alone_go_from_the_menu_through_the_intro_into_the_first_level()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        // Down shows the focus on PLAY; Enter presses PLAY, then 1 PLAYER, then NEXT on each of the three slides.
        string script = Script("keys.txt", "at 0.5 key Down\nat 1 key Enter\nat 1.5 key Enter\nat 2 key Enter\nat 2.5 key Enter\nat 3 key Enter\n");
        var (code, output) = RunGame(_display.Name, "--seed", "2", "--script", script, "--settings", Settings,
            "--shot-at", "3.6", "--quit-after", "3.7", "--screenshots", _dir);
        Assert.True(code == 0, $"exit {code}:\n{output}");

        var scenes = NewestLog().Where(l => l.Contains("debug: scene: ")).Select(l => l[(l.IndexOf("scene: ", StringComparison.Ordinal) + 7)..]).ToArray();
        Assert.Equal(["scene_menu", "scene_intro", "scene_gameOff_01"], scenes);
        var shot = PngImage.Load(Path.Combine(_dir, "shot-01.png"));
        float s = shot.Height / 1440f;
        AssertKnobAt(shot, new Vector2(shot.Width / 2f - 0.65f * shot.Width / 2, shot.Height / 2f + 0.6f * shot.Height / 2), KnobSize * s, "move stick of the first level");
    }

    [SkippableFact]
    public void A_volume_set_in_the_options_is_stored_and_applied_after_a_restart()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        // Down shows the focus on PLAY, Left takes it to the menu's OPTIONS, Enter opens the panel with the
        // focus on the music's minus: three presses take the music to 70%; Escape closes the panel.
        string script = Script("volume.txt", "at 0.5 key Down\nat 0.8 key Left\nat 1.1 key Enter\nat 1.4 key Enter\nat 1.6 key Enter\nat 1.8 key Enter\nat 2.1 key Escape\n");
        var (code, output) = RunGame(_display.Name, "--script", script, "--settings", Settings, "--quit-after", "2.4", "--screenshots", _dir);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        using (var doc = JsonDocument.Parse(File.ReadAllText(Settings)))
            Assert.Equal(0.7, doc.RootElement.GetProperty("floats").GetProperty(PlayerOptions.MusicVolumeKey).GetDouble(), 5);
        Line(NewestLog(), "debug: audio: music volume 70%, effects volume 100%");

        (code, output) = RunGame(_display.Name, "--settings", Settings, "--quit-after", "0.3", "--screenshots", _dir);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        var second = NewestLog();
        Line(second, "debug: audio: music volume 70%, effects volume 100%");
        Assert.DoesNotContain(second, l => l.Contains("music volume 80%"));
    }

    [SkippableFact]
    public void Escape_on_the_main_menu_asks_first_and_enter_then_quits()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        const string Ticks = @"closing: (?<ticks>\d+) ticks";
        var (code, output) = RunGame(_display.Name, "--script", Script("stay.txt", "at 0.5 key Escape\n"), "--settings", Settings, "--quit-after", "1.5");
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.Equal("90", Line(NewestLog(), Ticks).Groups["ticks"].Value);

        (code, output) = RunGame(_display.Name, "--script", Script("quit.txt", "at 0.5 key Escape\nat 0.8 key Enter\n"), "--settings", Settings, "--quit-after", "1.5");
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.True(int.Parse(Line(NewestLog(), Ticks).Groups["ticks"].Value, CultureInfo.InvariantCulture) < 60, "Enter on the question did not quit");
    }
}
