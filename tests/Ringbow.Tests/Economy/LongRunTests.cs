/*
 * Plays five minutes of one scene through the headless runner and checks the JSON dump it leaves.
 * The test writes a generated input script into a temporary folder, points the dump and settings
 * there too, runs with seed 1, then reads the error count, chests and item slots from the dump.
 * The test framework calls Dispose after the test, which removes the folder with all it holds.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringbow;
using Ringbow.Headless;

namespace Ringbow.Tests.Economy;

public sealed class LongRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-economy-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The archer buys the two front chests, takes their items, then holds the start of the right leg for five minutes.</summary>
    private static string Archer()
    {
        // The blank last line inside the literal gives the text a closing line break, so the first
        // appended fire command starts on its own line.
        var s = new StringBuilder("""
            at 0.5 move 0.7 0 for 1.3
            at 2.0 tap-object prefab_obj_bau
            at 3.5 move 0.7 0 for 0.3
            at 5 move 0.7 0.7 for 2.6
            at 8 move 0.7 0 for 0.4
            at 9 tap-object prefab_obj_bau
            at 10.5 move 0.7 0 for 0.3
            at 11.5 move 0.7 0 for 1

            """);
        float[] aims = { 0.05f, 0.4f, 0.15f, 0.8f };
        // The last command starts at 14 + 2 × 142 = 298 s and lasts 1.9 s, ending just inside the
        // 300 s that 18000 frames make at 60 a second. Invariant formatting keeps 0.05 from being
        // written with a decimal comma.
        for (int i = 0; i < 143; i++)
            s.Append(CultureInfo.InvariantCulture, $"at {14 + 2 * i} fire 1 {aims[i % 4]} for 1.9\n");
        return s.ToString();
    }

    [Fact]
    public void Five_minutes_of_play_buy_chests_and_fill_slots_without_an_error()
    {
        string script = Path.Combine(_dir, "archer.txt"), dump = Path.Combine(_dir, "d.json");
        File.WriteAllText(script, Archer());
        var options = Options.Parse(new[] { "--headless", "--scene", "scene_gameOff_01", "--frames", "18000", "--seed", "1", "--script", script,
            "--dump", dump, "--settings", Path.Combine(_dir, "s.json") }, out string? error)!;
        Assert.Null(error);
        var err = new StringWriter();

        Assert.Equal(0, HeadlessRunner.Run(options, err));

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.Equal("scene_gameOff_01", root.GetProperty("scene").GetString());
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        int chestsLeft = objects.Count(o => o.GetProperty("tag").GetString() == "Bau");
        Assert.InRange(chestsLeft, 0, 4); // five were placed
        var slots = objects
            .Where(o => o.TryGetProperty("components", out var c) && c.TryGetProperty("script_itemCaixaTudo", out _))
            .Select(o => o.GetProperty("components").GetProperty("script_itemCaixaTudo"))
            .ToList();
        Assert.Equal(7, slots.Count);
        Assert.Contains(slots, s => s.GetProperty("itemContido").GetString() != "" && s.GetProperty("itemQuant").GetInt32() >= 1);
    }
}
