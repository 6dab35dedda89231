/*
 * Checks that a recorded run, played back without a window, arrives at the same world. Record
 * drives a world with a script and writes each step's input to a file; Replay passes command-line
 * arguments through Options.Parse to ReplayRunner.Run and returns the exit code and the error
 * text. The main tests compare a scene dump of the recorded world with the dump the replay writes,
 * or look for the same fault at the same frame. Others cover runs that went online, broken or torn
 * recordings, and options that clash. Every file lives in a temporary folder deleted after the
 * test.
 */
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Platform.Storage;
using Ringbow.Replay;
using RunRecorder = Ringbow.Replay.Recorder;

namespace Ringbow.Tests.Replay;

/// <summary>Runs recorded the way the window records them, replayed by the headless replay.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Options that do not parse give code 2 and their message without a run, so a test sees a bad
    /// command line and a bad recording in the same form.
    /// </summary>
    private static (int Code, string Err) Replay(params string[] args)
    {
        var options = Options.Parse(args, out string? error);
        if (options is null) return (2, error!);
        var err = new StringWriter();
        return (ReplayRunner.Run(options, err), err.ToString());
    }

    /// <summary>
    /// A run driven by a script and by focus asks, its input recorded step by step as the window does,
    /// with a resize part way; the world it ends with.
    /// </summary>
    private static World Record(string script, int steps, string path, Action<long, StepInput>? more = null,
        Game.OnlinePlay? online = null, Func<World, bool>? until = null)
    {
        var log = new MemoryLog();
        var world = GameSetup.CreateWorld(9, SettingsStore.InMemory(log), log, online: online);
        world.Settings.SetInt("a.stored.value", 4);
        world.Screen.SetPixelSize(1280, 720);
        // The header is taken after the settings are set and before the scene loads. A later
        // snapshot would include whatever the scene's start had stored, and the replay would begin
        // from a different state.
        var start = new RecordingHeader(GameVersion.Text, world.Seed, "scene_menu", 1280, 720, world.Settings.Snapshot());
        world.LoadSceneNow("scene_menu");
        var input = InputScript.Parse(script, "play.txt");
        var pointers = new InputState();
        var step = new StepInput();
        var recorder = new RunRecorder(start, log, path);
        // The until check runs before each step, so on turn f it sees the world as steps 0 to f -
        // 1 left it, and stopping there leaves step f unrecorded.
        for (long f = 0; f < steps && until?.Invoke(world) != true; f++)
        {
            // One StepInput serves the whole run; without the clear, clicks and focus asks from
            // earlier steps would be given again.
            step.Clear();
            input.Fill(world, f, pointers, step);
            // A run of 660 steps changes size at step 330, so the replay must resize at the same
            // step for positions on the screen to mean the same.
            step.PixelSize = f < steps / 2 ? (1280, 720) : (1600, 1000);
            more?.Invoke(f, step);
            step.TakePointers(pointers);
            // Input is recorded before it is applied, so the line of a step that fails is already
            // on file. Everything that changes the step has to come above this line, or the world
            // would get input that the recording lacks.
            recorder.Record(f, step);
            step.ApplyTo(world);
            world.Step(HeadlessRunner.FrameTime);
            // Connecting happens inside the step, so the session can be judged only after it.
            recorder.Stepped(f, world.Network is not Ringbow.Platform.Network.OfflineSession);
        }
        recorder.Finish(world.FrameCount);
        return world;
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_dump_byte_for_byte()
    {
        // The menu by the focus (Down shows it on PLAY, Submit presses it), the intro by its button, then play.
        const string Play = """
            at 1 press btn_1jogador
            at 1.5 press btn_passar
            at 2 press btn_passar
            at 2.5 press btn_passar
            at 3.5 move 0.7 0.7 for 3
            at 4 fire 0.5 1 for 2
            at 5 tap 1500 900
            at 7 move -1 0 for 2
            at 8 tap-object prefab_obj_bau
            at 9.5 fire -1 0.2 for 1
            """;
        string path = FilePath("run.recording");
        // The focus asks at steps 20 and 40 come before the script's first press at second 1,
        // which is step 60, so the menu has been left by then.
        var world = Record(Play, 660, path, (f, step) =>
        {
            if (f == 20) step.Focus.Add(FocusAsk.Down);
            if (f == 40) step.Focus.Add(FocusAsk.Submit);
        });
        Assert.Equal("scene_gameOff_01", world.ActiveSceneName);
        // Guards against an empty success: two runs in which nothing happened would also give
        // equal dumps.
        Assert.True(world.FindWithTag("Player")!.Transform.Position.X > 1, "the archer did not walk");

        var (code, err) = Replay("--headless", "--replay", path, "--dump", FilePath("replay.json"));
        Assert.True(code == 0, err);
        // The whole dump is compared as text, so any drift in the simulation, however small, fails
        // the test.
        Assert.Equal(SceneDump.ToJson(world), File.ReadAllText(FilePath("replay.json")));
    }

    /// <summary>
    /// Second 2 at 60 steps a second is frame 120. The recording goes on past the fault, and the
    /// replay has to report the fault at that same frame and end with code 3.
    /// </summary>
    [Fact]
    public void A_fault_is_met_again_at_the_frame_it_was_met()
    {
        string path = FilePath("fault.recording");
        var world = Record("at 0.5 press btn_jogar\nat 2 fault\n", 200, path);
        Assert.Equal(1, world.ErrorCount);

        var (code, err) = Replay("--headless", "--replay", path);
        Assert.True(code == 3, err);
        Assert.Contains($"replay: error at frame 120: InvalidOperationException: {ScriptedFault.Message}", err);
    }

    [Fact]
    public void A_replay_stops_before_the_step_that_went_on_the_network_and_never_connects()
    {
        // Port 0 lets the system choose a free port. The socket keeps it for the length of the
        // test and reads nothing, so the client's attempt gets no answer and no other program can
        // take the port and reply.
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)socket.LocalEndPoint!).Port;
        string path = FilePath("online.recording");
        var dumps = new List<string>();
        // The loading screen, an address typed whole, CONNECT: nobody answers on that port.
        using var online = new Game.OnlinePlay(Game.GameManifest.Build(),
            new Ringbow.Net.Client.RoomClientOptions { ConnectTimeout = TimeSpan.FromSeconds(1), ProbeTimeout = TimeSpan.FromSeconds(0.3) });
        var world = Record($"at 0.5 press btn_jogar\nat 1 press btn_2jogadores\nat 1.5 type if_servidor 127.0.0.1:{port}\nat 2 press btn_conectar\n", 300, path,
            online: online, until: w =>
            {
                // The dump is taken before step f runs, so dumps[f] is the world just before step
                // f.
                dumps.Add(SceneDump.ToJson(w));
                return w.Network is not Ringbow.Platform.Network.OfflineSession;
            });
        var recording = Recording.Parse(File.ReadAllText(path), path);
        // CONNECT is pressed at second 2, which is step 120, and the session is no longer the
        // offline one once that step has run.
        Assert.Equal(120, recording.OnlineAt);

        var (code, err) = Replay("--headless", "--replay", path, "--dump", FilePath("replay.json"));
        Assert.True(code == 0, err);
        Assert.Contains("went on the network in step 120", err);
        // Where the run stood just before that step, the address typed and nothing connecting.
        string replayed = File.ReadAllText(FilePath("replay.json"));
        // dumps[120] holds the state after steps 0 to 119. A replay that ran step 120 as well
        // would have pressed CONNECT and would differ from it.
        Assert.Equal(dumps[120], replayed);
        Assert.Contains($"127.0.0.1:{port}", replayed);
    }

    [Theory]
    [InlineData("7 m 1 0\n7 m 1 0\n", 9, "step 7 comes after step 7")]
    [InlineData("7 m 1 0\n8 wobble\n", 9, "unknown item 'wobble'")]
    public void A_broken_recording_is_one_message_with_its_line_and_exit_2(string steps, int line, string message)
    {
        string header = RecordingFormat.Header(new RecordingHeader(GameVersion.Text, 1, "scene_menu", 1280, 720, "{}"));
        File.WriteAllText(FilePath("bad.txt"), header + steps);
        var (code, err) = Replay("--headless", "--replay", FilePath("bad.txt"), "--dump", FilePath("d.json"));
        Assert.Equal(2, code);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"bad.txt:{line}: {message}", err);
        Assert.False(File.Exists(FilePath("d.json")));
    }

    /// <summary>
    /// Both texts parse as recordings, so the refusal comes when the world is set up. "[1, 2]" is
    /// valid JSON, but a list where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("scene_nowhere", "{}", "starts in scene 'scene_nowhere', which this game does not have")]
    [InlineData("scene_menu", "[1, 2]", "the settings are not a settings file")]
    public void A_recording_this_game_cannot_start_is_refused_with_exit_2(string scene, string settings, string message)
    {
        File.WriteAllText(FilePath("r.txt"), RecordingFormat.Header(new RecordingHeader(GameVersion.Text, 1, scene, 1280, 720, settings)) + "end 10\n");
        var (code, err) = Replay("--headless", "--replay", FilePath("r.txt"));
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    /// <summary>
    /// The scene, seed and settings come from the recording's header, and the input and length from
    /// its steps, so a second source for them would contradict it. The parser returns null and
    /// names the option at fault.
    /// </summary>
    [Theory]
    [InlineData("--scene", "scene_menu")]
    [InlineData("--seed", "3")]
    [InlineData("--settings", "s.json")]
    [InlineData("--script", "s.txt")]
    [InlineData("--frames", "10")]
    [InlineData("--record", "r.txt")]
    public void What_a_recording_gives_cannot_be_given_beside_it(string option, string value)
    {
        Assert.Null(Options.Parse(["--replay", "r.txt", option, value], out string? error));
        Assert.StartsWith($"{option} cannot go with --replay", error);
    }

    [Fact]
    public void Recording_is_for_window_runs()
    {
        Assert.Null(Options.Parse(["--headless", "--record", "r.txt"], out string? error));
        Assert.StartsWith("--record is for window runs", error);
    }

    /// <summary>
    /// The last line has no newline and its touch lacks a y. It is left out, so the run ends with
    /// step 40 and has 41 steps. A torn line is a notice and not an error: the exit code stays 0
    /// and the message quotes what was dropped.
    /// </summary>
    [Fact]
    public void A_recording_killed_mid_line_replays_without_its_torn_line_and_says_so()
    {
        var start = new RecordingHeader(GameVersion.Text, 4, "scene_gameOff_01", 1280, 720, """{"ints":{},"floats":{},"strings":{}}""");
        File.WriteAllText(FilePath("torn.txt"), RecordingFormat.Header(start) + "3 m 1 0\n40 m 1 0\n41 t 0 b 12");
        var (code, err) = Replay("--headless", "--replay", FilePath("torn.txt"), "--dump", FilePath("torn.json"));
        Assert.True(code == 0, err);
        Assert.Contains("last line was cut short", err);
        Assert.Contains("'41 t 0 b 12'", err);
        Assert.Contains("replay: 41 steps", err);
    }
}
