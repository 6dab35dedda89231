using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ringbow.Desktop;

namespace Ringbow.Tests.Window;

/// <summary>The window driven by keys from a script: pause, focus, options, and what it keeps between runs.</summary>
public sealed partial class WindowTests
{
    private string Settings => Path.Combine(_dir, "s.json");

    private string Script(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The log file of the newest run (the game writes them under its state folder, here the test's folder).</summary>
    private string[] NewestLog()
    {
        var files = Directory.GetFiles(Path.Combine(_dir, "ringbow"), GameLog.FilePrefix + "*" + GameLog.FileExtension);
        Assert.NotEmpty(files);
        return File.ReadAllLines(files.Order(StringComparer.Ordinal).Last());
    }

    private static Match Line(string[] log, string pattern)
    {
        foreach (string line in log)
        {
            var m = Regex.Match(line, pattern);
            if (m.Success) return m;
        }
        Assert.Fail($"no log line like '{pattern}' in:\n{string.Join('\n', log)}");
        return null!;
    }

    /// <summary>Pixels of the titles' gold in the top fifth, across the middle.</summary>
    private static int GoldTitlePixels(PngImage shot)
    {
        int gold = 0;
        for (int y = 0; y < shot.Height / 5; y++)
            for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (Math.Abs(r - 255) < 10 && Math.Abs(g - 216) < 10 && Math.Abs(b - 74) < 10) gold++;
            }
        return gold;
    }

    private static double Seconds(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [SkippableFact]
    public void Escape_in_a_level_pauses_it_and_resume_goes_on_with_the_clock_where_it_stopped()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        // Escape opens the pause panel with the focus on RESUME; Enter presses it a second later.
        string script = Script("pause.txt", "at 1 key Escape\nat 2 key Enter\n");
        var (code, output) = RunGame(_display.Name, "--scene", "scene_gameOff_01", "--seed", "2", "--script", script,
            "--settings", Settings, "--shot-at", "0.9", "--shot-at", "1.5", "--shot-at", "2.5", "--quit-after", "3", "--screenshots", _dir);
        Assert.True(code == 0, $"exit {code}:\n{output}");

        Assert.True(GoldTitlePixels(PngImage.Load(Path.Combine(_dir, "shot-02.png"))) > 200, "no pause panel while paused");
        Assert.True(GoldTitlePixels(PngImage.Load(Path.Combine(_dir, "shot-01.png"))) < 20, "a pause panel before Escape");
        Assert.True(GoldTitlePixels(PngImage.Load(Path.Combine(_dir, "shot-03.png"))) < 20, "the pause panel stayed after RESUME");

        var log = NewestLog();
        const string At = @"frame (?<frame>\d+), world clock (?<clock>[\d.]+) s";
        var paused = Line(log, "pause: " + At);
        var resumed = Line(log, "resume: " + At);
        var closing = Line(log, @"closing: (?<window>\d+) ticks, \d+ frames drawn, world frame (?<frame>\d+), world clock (?<clock>[\d.]+) s");
        Assert.Equal(paused.Groups["frame"].Value, resumed.Groups["frame"].Value);
        Assert.Equal(paused.Groups["clock"].Value, resumed.Groups["clock"].Value);
        Assert.True(Seconds(closing, "clock") > Seconds(resumed, "clock") + 0.5, "the level did not go on after RESUME");
        // A second of the window's steps went by with the world standing still: those of Escape and of Enter
        // (the panel takes it after the game's turn) and all between.
        int still = int.Parse(closing.Groups["window"].Value, CultureInfo.InvariantCulture) - int.Parse(closing.Groups["frame"].Value, CultureInfo.InvariantCulture);
        Assert.Equal(61, still);
    }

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
    public void The_window_opens_at_the_size_it_had_when_it_last_closed()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        var (code, output) = RunGame(_display.Name, "--width", "900", "--height", "600", "--settings", Settings, "--quit-after", "0.2");
        Assert.True(code == 0, $"exit {code}:\n{output}");
        using (var doc = JsonDocument.Parse(File.ReadAllText(Settings)))
        {
            var ints = doc.RootElement.GetProperty("ints");
            Assert.Equal((900, 600), (ints.GetProperty(PlayerOptions.WindowWidthKey).GetInt32(), ints.GetProperty(PlayerOptions.WindowHeightKey).GetInt32()));
            Assert.True(ints.TryGetProperty(PlayerOptions.WindowXKey, out _));
        }
        (code, output) = RunGame(_display.Name, "--settings", Settings, "--shot-at", "0.1", "--quit-after", "0.2", "--screenshots", _dir);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        var shot = PngImage.Load(Path.Combine(_dir, "shot-01.png"));
        if (_display.Owned) Assert.Equal((900, 600), (shot.Width, shot.Height));
    }
}
