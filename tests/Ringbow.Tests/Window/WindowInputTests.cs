using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Window;

/// <summary>
/// Presses shorter than a frame, made by xdotool on the test's display the way a touchpad tap or a
/// quick key tap reaches the window: each counts.
/// </summary>
[StartsFirst]
public sealed class WindowInputTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    private const int Width = 800, Height = 600;

    [SkippableFact]
    public void A_ten_millisecond_click_on_a_chest_buys_it()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        Skip.If(Xdotool is null, "xdotool is not on PATH (.ci/run installs it)");
        const string Walk = "at 0.2 move 1 0 for 1.4\n";
        string ready = Path.Combine(_dir, "ready.json"), end = Path.Combine(_dir, "end.json");
        var chest = ChestOnScreen(Walk, InputScript.FrameAt(2.8));
        var (code, output) = PlayWhenReady(ready,
            window =>
            {
                Xdo("mousemove", "--window", window, chest.X.ToString("0", CultureInfo.InvariantCulture), chest.Y.ToString("0", CultureInfo.InvariantCulture));
                // One xdotool run: down, 10 ms, up, with no process start between them.
                Xdo("mousedown", "1", "sleep", "0.01", "mouseup", "1");
            },
            "--scene", "scene_gameOff_01", "--seed", "3", "--width", $"{Width}", "--height", $"{Height}", "--settings", Settings,
            "--script", Script("chest.txt", Walk + $"at 2.8 dump {ready}\n"), "--quit-after", "4", "--dump", end);
        Assert.True(code == 0, $"exit {code}:\n{output}");
        using var dump = JsonDocument.Parse(File.ReadAllText(end));
        var objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToArray();
        var archer = objects.Single(o => o.GetProperty("tag").GetString() == "Player");
        int coins = archer.GetProperty("components").EnumerateObject().Select(c => c.Value)
            .Where(c => c.ValueKind == JsonValueKind.Object && c.TryGetProperty("dinheiro", out _)).Single().GetProperty("dinheiro").GetInt32();
        Assert.Equal(5000 - 10, coins);
        Assert.Contains(objects, o => o.GetProperty("name").GetString() == "prefab_obj_item");
    }

    [SkippableFact]
    public void Ten_millisecond_key_taps_move_the_focus_and_press_it()
    {
        Skip.If(_display.Name is null, _display.SkipReason);
        Skip.If(Xdotool is null, "xdotool is not on PATH (.ci/run installs it)");
        string ready = Path.Combine(_dir, "ready.json");
        // Down shows the focus on PLAY, Down and Up go to CREDITS and back, Enter presses PLAY, Down and Up
        // go to 2 PLAYERS and back, Enter presses 1 PLAYER: the intro opens only if every tap counted.
        var (code, output) = PlayWhenReady(ready,
            _ =>
            {
                foreach (string key in new[] { "Down", "Down", "Up", "Return", "Down", "Up", "Return" })
                {
                    Xdo("keydown", "--delay", "0", key, "sleep", "0.01", "keyup", "--delay", "0", key);
                    Thread.Sleep(150);
                }
            },
            "--width", $"{Width}", "--height", $"{Height}", "--settings", Settings,
            "--script", Script("mark.txt", $"at 0.5 dump {ready}\n"), "--quit-after", "3.5");
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Line(NewestLog(), "debug: scene: scene_intro");
    }

    /// <summary>The first chest's place in window pixels at <paramref name="frame"/> of the walk, from the level run headless at the window's size.</summary>
    private Vector2 ChestOnScreen(string walk, long frame)
    {
        var options = Options.Parse(["--headless", "--seed", "3", "--settings", Path.Combine(_dir, "model.json")], out _)!;
        var world = GameSetup.CreateWorld(options, new MemoryLog());
        world.Screen.SetPixelSize(Width, Height);
        world.LoadSceneNow(GameSetup.FirstLevel);
        var script = InputScript.Parse(walk, "walk.txt");
        while (world.FrameCount < frame)
        {
            script.Apply(world, world.FrameCount);
            world.Step(HeadlessRunner.FrameTime);
        }
        var chest = world.FindAllWithTag("Bau").OrderBy(c => Math.Abs(c.Transform.Position.X) + Math.Abs(c.Transform.Position.Z)).First();
        var p = world.MainCamera()!.WorldToScreenPoint(chest.Transform.Position);
        float k = Height / 1440f;
        return new Vector2(p.X * k, Height - p.Y * k);
    }
}
