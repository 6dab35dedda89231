/*
 * Runs the headless game in process, from command-line words to exit code, and checks what it
 * leaves on disk. A test writes a script into its own temporary folder, passes options through
 * Run, then looks at the code, the error text and the JSON dump. The codes seen here are 0 for a
 * clean run, 1 for a failed script dump, 2 for bad input found before the run, 3 for a caught
 * error and 4 for unsaved settings. Runs are counted in frames, 60 to the second.
 */
using System.Text.Json;
using Ringbow.Headless;

namespace Ringbow.Tests.Headless;

public sealed class HeadlessRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets an empty folder
    /// and Dispose removes it afterwards. Fixed names such as s.json therefore cannot clash between
    /// cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-headless-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Stands in for the program's entry: a parse error gives code 2 with its message and the
    /// runner is not called, otherwise the runner's own code is returned with what it wrote to the
    /// error writer. Callers can so check bad options and bad runs in the same way.
    /// </summary>
    private static (int Code, string Err) Run(params string[] args)
    {
        var options = Options.Parse(args, out string? error);
        if (options is null) return (2, error!);
        var err = new StringWriter();
        int code = HeadlessRunner.Run(options, err);
        return (code, err.ToString());
    }

    /// <summary>
    /// The raw string ends without a line break, so a test that adds commands must start its
    /// addition with one.
    /// </summary>
    private const string WalkRight = """
        # walk right, jumping the gap, to the first corner
        at 0.5 move 0.7 0.7
        """;

    [Fact]
    public void A_scripted_walk_turns_the_first_corner_and_the_dump_says_so()
    {
        File.WriteAllText(FilePath("walk.txt"), WalkRight);
        // 600 frames are 10 s of play, and the move given at 0.5 s has no duration. The settings
        // path keeps the run's saved progress inside the test's folder.
        var (code, err) = Run("--headless", "--scene", "scene_gameOff_01", "--frames", "600", "--seed", "4", "--script", FilePath("walk.txt"),
            "--dump", FilePath("d.json"), "--settings", FilePath("s.json"));
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath("d.json")));
        var root = doc.RootElement;
        Assert.Equal("scene_gameOff_01", root.GetProperty("scene").GetString());
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        var rig = root.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "prefab_obj_camera");
        var cam = rig.GetProperty("components").GetProperty("script_cameraTudo");
        // The turn is read from the camera rig's dumped fields: side 2 after the corner, with the
        // character free to move again.
        Assert.Equal(2, cam.GetProperty("cameraLado").GetInt32());
        Assert.True(cam.GetProperty("personagemMover").GetBoolean());
        var texts = root.GetProperty("objects").EnumerateArray().Where(o => o.TryGetProperty("text", out _)).Select(o => o.GetProperty("name").GetString());
        Assert.Contains("txt_dinheiro", texts);
        Assert.False(root.TryGetProperty("network", out _), "an offline run's dump has no network section");
    }

    [Fact]
    public void A_script_types_into_a_field_as_written_and_dumps_the_scene_when_told()
    {
        // One space ends the field's name and the rest of the line is the text, so the second
        // space is kept and the field reads " sala 1".
        File.WriteAllText(FilePath("type.txt"), "at 0.5 type if_create  sala 1\nat 1 dump " + FilePath("mid.json") + "\n");
        var (code, err) = Run("--headless", "--scene", "scene_lobby", "--frames", "120", "--script", FilePath("type.txt"),
            "--settings", FilePath("s.json"));
        Assert.True(code == 0, err);
        using var mid = JsonDocument.Parse(File.ReadAllText(FilePath("mid.json")));
        // The script's dump is taken at 1 s, frame 60, halfway through the 120 frames, and not at
        // the end of the run.
        Assert.Equal(60, mid.RootElement.GetProperty("frames").GetInt32());
        var field = mid.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "if_create");
        Assert.Equal(" sala 1", field.GetProperty("text").GetString());
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_dump_byte_for_byte()
    {
        File.WriteAllText(FilePath("walk.txt"), WalkRight + "\nat 2 fire 0.5 0.5 for 1\nat 4 tap 1280 900\n");
        // Both runs get their own dump and settings files. With a shared settings file the second
        // run would start from what the first had saved, and the dumps could differ for that
        // reason alone.
        for (int i = 0; i < 2; i++)
            Assert.Equal(0, Run("--headless", "--scene", "scene_gameOff_01", "--frames", "300", "--seed", "11", "--script", FilePath("walk.txt"),
                "--dump", FilePath($"d{i}.json"), "--settings", FilePath($"s{i}.json")).Code);
        Assert.Equal(File.ReadAllBytes(FilePath("d0.json")), File.ReadAllBytes(FilePath("d1.json")));
    }

    [Theory]
    [InlineData("at 1 jmup", "unknown command 'jmup'")]
    [InlineData("at x move 1 0", "time 'x' is not a number")]
    [InlineData("at -1 move 1 0", "negative")]
    [InlineData("move 1 0", "expected 'at SECONDS")]
    [InlineData("at 1 move 1", "'move' takes X Y")]
    [InlineData("at 1 release jump", "'release' takes")]
    [InlineData("at 1 fire 1 0 during 2", "expected 'for'")]
    public void A_bad_script_line_is_named_and_exits_with_2(string line, string message)
    {
        File.WriteAllText(FilePath("bad.txt"), "# ok\nat 0 move 1 0\n" + line + "\n");
        var (code, err) = Run("--headless", "--script", FilePath("bad.txt"), "--settings", FilePath("s.json"));
        Assert.Equal(2, code);
        Assert.Contains("bad.txt:3:", err);
        Assert.Contains(message, err);
    }

    [Theory]
    [InlineData(new[] { "--frames", "many" }, "--frames")]
    [InlineData(new[] { "--seed" }, "--seed")]
    [InlineData(new[] { "--wat" }, "unknown option '--wat'")]
    [InlineData(new[] { "--scene" }, "--scene needs")]
    [InlineData(new[] { "--width", "10" }, "--width")]
    [InlineData(new[] { "--width", "8193" }, "--width needs a number of pixels from 320 to 8192")]
    [InlineData(new[] { "--height", "99999999999" }, "--height needs a number of pixels from 200 to 8192")]
    [InlineData(new[] { "--settings", "" }, "--settings needs a file, not an empty value")]
    [InlineData(new[] { "--script", "" }, "--script needs a file, not an empty value")]
    [InlineData(new[] { "--dump", " " }, "--dump needs a file, not an empty value")]
    [InlineData(new[] { "--screenshots", "" }, "--screenshots needs a folder, not an empty value")]
    [InlineData(new[] { "--scene", "" }, "--scene needs a scene name, not an empty value")]
    [InlineData(new[] { "--quit-after", "1e300" }, "--quit-after needs a number of seconds from 0 to 35791394")]
    [InlineData(new[] { "--server", "" }, "--server needs HOST or HOST:PORT, not an empty value")]
    [InlineData(new[] { "--server", "127.0.0.1:0" }, "--server: the port '0' is not a number from 1 to 65535")]
    [InlineData(new[] { "--server", "my;host" }, "--server: 'my;host' is not a computer's name or address")]
    [InlineData(new[] { "--server", "127.0.0.1:1:2" }, "--server: '127.0.0.1:1:2' is not a computer's name or address")]
    [InlineData(new[] { "--server", "::1" }, "--server: '::1' is not a computer's name or address")]
    public void A_bad_option_gets_one_clear_message(string[] args, string message)
    {
        // A refused command line gives null options and one message, so nothing has been run yet.
        // The width cases sit just outside the range 320 to 8192: 8193 is one too many.
        Assert.Null(Options.Parse(args, out string? error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void An_unknown_scene_or_a_missing_script_exits_with_2()
    {
        var (code, err) = Run("--headless", "--scene", "scene_nowhere", "--settings", FilePath("s.json"));
        Assert.Equal(2, code);
        Assert.Contains("scene_nowhere", err);
        (code, err) = Run("--headless", "--script", FilePath("missing.txt"), "--settings", FilePath("s.json"));
        Assert.Equal(2, code);
        Assert.Contains("missing.txt", err);
    }

    [Fact]
    public void Falling_into_the_gap_leaves_for_the_menu()
    {
        // A push straight along X, without the upward part that WalkRight has, does not clear the
        // gap. The 480 frames give 8 s for the fall and the change of scene.
        File.WriteAllText(FilePath("fall.txt"), "at 0.2 move 1 0\n");
        Assert.Equal(0, Run("--headless", "--scene", "scene_gameOff_01", "--frames", "480", "--script", FilePath("fall.txt"), "--dump", FilePath("d.json"), "--settings", FilePath("s.json")).Code);
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath("d.json")));
        Assert.Equal("scene_menu", doc.RootElement.GetProperty("scene").GetString());
    }

    [Theory]
    [InlineData("no-such-folder/d.json")]
    [InlineData("")]
    public void A_dump_that_cannot_be_written_is_found_before_the_run(string dump)
    {
        // Attribute arguments must be constants and the temporary folder is known only at run
        // time, so the empty string marks the case where the dump path is that folder itself.
        string path = dump == "" ? _dir : FilePath(dump);
        var (code, err) = Run("--headless", "--frames", "600", "--dump", path, "--settings", FilePath("s.json"));
        Assert.Equal(2, code);
        Assert.Contains("cannot write dump", err);
        Assert.Contains(path, err);
        // A run that starts saves its settings, so a missing settings file shows that the dump
        // path was checked first.
        Assert.False(File.Exists(FilePath("s.json")), "the run started: it saved its settings");
    }

    [Fact]
    public void An_old_dump_is_kept_and_no_new_one_left_when_the_run_does_not_start()
    {
        File.WriteAllText(FilePath("old.json"), "old");
        // The dump path is good in both calls and the scene is what fails. Checking that a dump
        // can be written must therefore neither empty an existing file nor leave a new one behind.
        Assert.Equal(2, Run("--headless", "--scene", "scene_nowhere", "--dump", FilePath("old.json"), "--settings", FilePath("s.json")).Code);
        Assert.Equal("old", File.ReadAllText(FilePath("old.json")));
        Assert.Equal(2, Run("--headless", "--scene", "scene_nowhere", "--dump", FilePath("new.json"), "--settings", FilePath("s.json")).Code);
        Assert.False(File.Exists(FilePath("new.json")));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("under a file")]
    public void A_run_whose_settings_could_not_be_saved_exits_with_4(string obstacle)
    {
        // The menu stores a fresh run's progress as it opens, so the run has settings to save.
        string settings;
        // Two ways to make saving fail: the settings path is itself a folder, or its parent is a
        // plain file, so no folder can be made there.
        if (obstacle == "folder")
        {
            settings = FilePath("settings-folder");
            Directory.CreateDirectory(settings);
        }
        else
        {
            File.WriteAllText(FilePath("plain"), "");
            settings = Path.Combine(FilePath("plain"), "s.json");
        }
        var (code, err) = Run("--headless", "--frames", "30", "--dump", FilePath("d.json"), "--settings", settings);
        Assert.Equal(4, code);
        // The message must name the path, so that the user can tell which file was not written.
        Assert.Contains("could not be saved", err);
        Assert.Contains(settings, err);
        Assert.True(File.Exists(FilePath("d.json")), "the dump is written all the same");
    }

    // The README's table: 3, the world caught an error, wins over 4.
    [Fact]
    public void A_run_with_a_caught_error_and_unsaved_settings_exits_with_3()
    {
        string settings = FilePath("settings-folder");
        Directory.CreateDirectory(settings);
        // The fault comes at 0.2 s, frame 12, well inside the 30 frames. The settings path is a
        // folder, so both failures happen in the same run.
        File.WriteAllText(FilePath("fault.txt"), "at 0.2 fault\n");
        var (code, err) = Run("--headless", "--frames", "30", "--script", FilePath("fault.txt"), "--settings", settings);
        Assert.True(code == 3, $"exit {code}:\n{err}");
        // Only one code can be returned, so the unsaved settings must still be told in the error
        // text.
        Assert.Contains("could not be saved", err);
    }

    [Fact]
    public void A_dump_naming_a_folder_is_refused_before_the_run_saying_it_is_a_folder()
    {
        var (code, err) = Run("--headless", "--frames", "5", "--dump", _dir, "--settings", FilePath("s.json"));
        Assert.Equal(2, code);
        Assert.Contains($"cannot write dump {_dir}: it is a folder", err);
    }

    [Fact]
    public void A_script_dump_that_cannot_be_written_ends_the_run_with_1()
    {
        // The first dump points into a folder that does not exist and the second to a good path.
        // The failure at frame 6 must not stop the run, or the dump at frame 12 would be missing.
        string missing = Path.Combine(_dir, "no-such-folder", "mid.json");
        File.WriteAllText(FilePath("dump.txt"), $"at 0.1 dump {missing}\nat 0.2 dump {FilePath("ok.json")}\n");
        var (code, err) = Run("--headless", "--scene", "scene_gameOff_01", "--frames", "30", "--seed", "1", "--script", FilePath("dump.txt"),
            "--settings", FilePath("s.json"));
        Assert.True(code == 1, err);
        Assert.Contains($"cannot write dump {missing}", err);
        // The count covers the failed dumps only: one of the two.
        Assert.Contains("1 of the script's dumps could not be written", err);
        Assert.True(File.Exists(FilePath("ok.json")));
    }
}
