/*
 * Drives the whole game from the menu through the headless runner, with button presses from a
 * script file, and judges the result by the exit code and the JSON dump. Run writes the script,
 * parses real command-line options and reads the dump back. The files live in a temporary folder
 * that belongs to one test, as xUnit creates the class anew for each.
 */
using System.Text.Json;
using Ringbow.Headless;

namespace Ringbow.Tests.Frontend;

public sealed class FrontendPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-frontend-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The caller must dispose the returned document. Runs within one test share the settings file
    /// and overwrite each other's dump.
    /// </summary>
    private (int Code, JsonDocument Dump) Run(string script, int frames)
    {
        string path = Path.Combine(_dir, "s.txt"), dump = Path.Combine(_dir, "d.json");
        File.WriteAllText(path, script);
        var options = Options.Parse(["--headless", "--frames", frames.ToString(), "--seed", "2", "--script", path,
            "--dump", dump, "--settings", Path.Combine(_dir, "settings.json")], out string? error)!;
        Assert.Null(error);
        int code = HeadlessRunner.Run(options, new StringWriter());
        return (code, JsonDocument.Parse(File.ReadAllText(dump)));
    }

    [Fact]
    public void The_game_opens_on_the_menu_and_its_buttons_lead_through_the_intro_to_the_first_level()
    {
        var (code, dump) = Run("""
            at 0.2 press btn_jogar
            at 0.4 press btn_1jogador
            at 0.6 press btn_passar
            at 0.8 press btn_passar
            at 1.0 press btn_passar
            """, 90);
        using (dump)
        {
            Assert.Equal(0, code);
            Assert.Equal("scene_gameOff_01", dump.RootElement.GetProperty("scene").GetString());
        }
        (code, dump) = Run("at 0.2 press btn_jogar\nat 0.4 press btn_1jogador\nat 0.6 press btn_passar\n", 90);
        using (dump) Assert.Equal("scene_intro", dump.RootElement.GetProperty("scene").GetString());
    }

    [Fact]
    public void Exit_stops_the_headless_run()
    {
        var (code, dump) = Run("at 0.5 press btn_sair\n", 600);
        using (dump)
        {
            Assert.Equal(0, code);
            Assert.Equal("scene_menu", dump.RootElement.GetProperty("scene").GetString());
            // The press falls on frame 30 of 600, so a count of at most 60 proves the run ended
            // early.
            Assert.InRange(dump.RootElement.GetProperty("frames").GetInt32(), 1, 60);
        }
    }
}
