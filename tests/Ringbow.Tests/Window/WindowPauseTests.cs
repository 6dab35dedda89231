/*
 * Plays short scripted runs of the real window and judges them by what they leave behind:
 * screenshots, the newest log and the settings file. The pause test compares the world's frame and
 * clock in the log's pause, resume and closing lines. The size test needs its two runs in order,
 * because the second reads the settings the first stored. The last test checks that a scripted F12
 * saves a picture.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ringbow.Desktop;

namespace Ringbow.Tests.Window;

/// <summary>Pause by key, and the window's size kept between runs.</summary>
public sealed class WindowPauseTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [SkippableFact]
    public void Escape_in_a_level_pauses_it_and_resume_goes_on_with_the_clock_where_it_stopped()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        // Escape opens the pause panel with the focus on RESUME; Enter presses it a second later.
        string script = Script("pause.txt", "at 1 key Escape\nat 2 key Enter\n");
        // The three shots fall before the pause, during it and after RESUME, and are numbered in
        // that order.
        var (code, output) = RunGame(_display.Name, "--scene", "scene_gameOff_01", "--seed", "2", "--script", script,
            "--settings", Settings, "--shot-at", "0.9", "--shot-at", "1.5", "--shot-at", "2.5", "--quit-after", "3", "--screenshots", _dir);
        Assert.True(code == 0, $"exit {code}:\n{output}");

        // The panel is recognised by the number of pixels in its title's gold; the gap between 20
        // and 200 leaves room for stray pixels of the level.
        Assert.True(GoldTitlePixels(PngImage.Load(Path.Combine(_dir, "shot-02.png"))) > 200, "no pause panel while paused");
        Assert.True(GoldTitlePixels(PngImage.Load(Path.Combine(_dir, "shot-01.png"))) < 20, "a pause panel before Escape");
        Assert.True(GoldTitlePixels(PngImage.Load(Path.Combine(_dir, "shot-03.png"))) < 20, "the pause panel stayed after RESUME");

        var log = NewestLog();
        const string At = @"frame (?<frame>\d+), world clock (?<clock>[\d.]+) s";
        var paused = Line(log, "pause: " + At);
        var resumed = Line(log, "resume: " + At);
        var closing = Line(log, @"closing: (?<window>\d+) ticks, \d+ frames drawn, world frame (?<frame>\d+), world clock (?<clock>[\d.]+) s");
        // Frame and clock are both compared, since either one moving would mean the world ran on
        // behind the panel.
        Assert.Equal(paused.Groups["frame"].Value, resumed.Groups["frame"].Value);
        Assert.Equal(paused.Groups["clock"].Value, resumed.Groups["clock"].Value);
        // The run closes about a second after RESUME, so half a second leaves slack.
        Assert.True(Seconds(closing, "clock") > Seconds(resumed, "clock") + 0.5, "the level did not go on after RESUME");
        // A second of the window's steps went by with the world standing still: those of Escape and of Enter
        // (the panel takes it after the game's turn) and all between.
        int still = int.Parse(closing.Groups["window"].Value, CultureInfo.InvariantCulture) - int.Parse(closing.Groups["frame"].Value, CultureInfo.InvariantCulture);
        // Escape at 1 s is step 60 and Enter at 2 s is step 120; counting both gives 61. Of the
        // 180 ticks in 3 s, the world gets 119.
        Assert.Equal(61, still);
    }

    [SkippableFact]
    public void The_window_opens_at_the_size_it_had_when_it_last_closed()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        var (code, output) = RunGame(_display.Name, "--width", "900", "--height", "600", "--settings", Settings, "--quit-after", "0.2");
        Assert.True(code == 0, $"exit {code}:\n{output}");
        using (var doc = JsonDocument.Parse(File.ReadAllText(Settings)))
        {
            var ints = doc.RootElement.GetProperty("ints");
            Assert.Equal((900, 600), (ints.GetProperty(PlayerOptions.WindowWidthKey).GetInt32(), ints.GetProperty(PlayerOptions.WindowHeightKey).GetInt32()));
            // Only the presence of a stored position is checked, not its value.
            Assert.True(ints.TryGetProperty(PlayerOptions.WindowXKey, out _));
        }
        (code, output) = RunGame(_display.Name, "--settings", Settings, "--shot-at", "0.1", "--quit-after", "0.2", "--screenshots", _dir);
        // This run passes no --width or --height, so the size can only come from the settings.
        Assert.True(code == 0, $"exit {code}:\n{output}");
        var shot = PngImage.Load(Path.Combine(_dir, "shot-01.png"));
        // On a display the fixture does not own, the size goes unchecked.
        if (_display.Owned) Assert.Equal((900, 600), (shot.Width, shot.Height));
    }

    [SkippableFact]
    public void A_scripts_F12_saves_a_screenshot_as_the_key_does()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        string shots = Path.Combine(_dir, "shots");
        var (code, output) = RunGame(_display.Name, "--script", Script("f12.txt", "at 0.3 key F12\n"), "--settings", Settings,
            "--quit-after", "0.6", "--screenshots", shots);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        // No --shot-at is given, so the one picture matching this name comes from the key.
        string shot = Assert.Single(Directory.GetFiles(shots, "ringbow-*.png"));
        Assert.True(PngImage.Load(shot).Width > 0);
        // Line takes a pattern, so the path is escaped to keep its dots literal.
        Line(NewestLog(), "debug: screenshot saved: " + Regex.Escape(shot));
    }
}
