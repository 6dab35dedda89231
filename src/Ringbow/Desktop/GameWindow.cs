using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Platform.Resources;
using Ringbow.Replay;
using Ringbow.Run;

namespace Ringbow.Desktop;

/// <summary>
/// The desktop window: one world, stepped at a fixed 1/60 s as often as real time asks (a few steps at
/// most per drawn frame) with its input from every device, drawn through raylib between steps, with its
/// sound; around it the shell's pause and options panels, the player's options applied, and the window's
/// size, place and fullscreen remembered. Each step's input is recorded (the last minutes in memory, the
/// whole run with <c>--record</c>); a fault the world catches writes a crash report that replays it. The
/// close button quits.
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    public const string Title = "Ringbow";

    private readonly ILog _log;
    private readonly RaylibHooks _hooks;
    private readonly RaylibAudio _audio;
    private readonly SpriteTextures _textures;
    private readonly WorldRenderer _renderer;
    private readonly HudRenderer _hud;
    private readonly TextFont _font;
    private readonly DesktopInput _input = new();
    private readonly DeviceFrame _devices = new();
    private readonly DeviceFrame _tick = new();
    private readonly LayoutLog _layout = new();
    private readonly Overlays _overlays;
    private readonly PadWatch _padWatch = new();
    private readonly Notices _notices = new();
    private int _failedSaves;
    private bool _shotAsked;
    private readonly DesktopShell _shell;
    private readonly string _shotDir;

    /// <summary>Where screenshots go.</summary>
    internal string ShotDir => _shotDir;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FixedStep _steps = new();
    private readonly PoseBlend _poses = new();
    private readonly Action<InputState> _feedPointers;
    private readonly Action<StepInput> _beforeStep;
    private IStepSource _source = null!;
    private Recorder? _recorder;
    private CrashReports? _reports;
    private (Exception Error, long Frame)? _firstError;
    private bool _reported;
    private long _stepsBegun;
    private bool _stepped;
    private int _pixelHeight;
    private (int Width, int Height) _pixels;
    private TimeSpan _lastFrame;
    private int _targetFps;
    private bool _closed;
    private bool _fullscreen;
    private bool _storedFullscreen;
    private bool _remembers;

    private GameWindow(ILog log, RaylibHooks hooks, RaylibAudio audio, World world, PlayerOptions options, string shotDir, RecordingHeader start)
    {
        _log = log;
        _hooks = hooks;
        _audio = audio;
        World = world;
        Start = start;
        _shotDir = shotDir;
        var assets = AssetLibrary.FromAssembly(typeof(Game.GameContent).Assembly);
        _textures = new SpriteTextures(assets, log);
        GameIcon.SetOnWindow(assets);
        _renderer = new WorldRenderer(_textures, log);
        _font = TextFont.Load(log);
        _hud = new HudRenderer(_textures, _layout, _font);
        _overlays = new Overlays(_layout);
        _feedPointers = input => DesktopInput.FeedPointers(input, _pixelHeight, _tick);
        _beforeStep = BeforeStep;
        _shell = new DesktopShell(world, options, log) { BeforeGameStep = _beforeStep, GameStepped = GameStepped, SoundDevice = audio.Ready };
        _storedFullscreen = options.Fullscreen;
        _input.Keys = options.Keys;
        _input.Font = _font;
    }

    public World World { get; }

    /// <summary>How the run started: seed, scene, screen size and settings, as its recording begins.</summary>
    public RecordingHeader Start { get; }

    /// <summary>The pause and options panels and what the keys mean around the game.</summary>
    public DesktopShell Shell => _shell;

    /// <summary>Frames drawn.</summary>
    public long Frames { get; private set; }

    /// <summary>Steps of 1/60 s the window has run, paused or not: scripts, shots and --quit-after count these.</summary>
    public long Ticks { get; private set; }

    /// <summary>The step source has no steps left (a replay has run all of its).</summary>
    public bool StepsDone { get; private set; }

    /// <summary>Input of its own added to each live step's (a bench's walk).</summary>
    public Action<StepInput>? Drive { get; set; }

    /// <summary>The run's log file, which a crash report copies the end of.</summary>
    public string? LogPath { get; set; }

    /// <summary>Time of the last frame's input and steps, and of its drawing (up to handing the frame over).</summary>
    public double UpdateMs { get; private set; }
    public double DrawMs { get; private set; }

    /// <summary>The same spans in the main thread's own CPU time (<see cref="ThreadClock"/>; 0 where it is not available).</summary>
    public double UpdateCpuMs { get; private set; }
    public double DrawCpuMs { get; private set; }

    /// <summary>Runs the game in a window until it is closed (a replay: until its steps are done); the exit code.</summary>
    public static int Run(Options options, TextWriter stderr) => RunPipeline.Run(options, stderr, new WindowHost());

    /// <summary>Opens a window on the command line's start (a bench's), driven by the devices alone; or null with the reason.</summary>
    public static GameWindow? Open(Options options, ILog log, Game.OnlinePlay online, out string? error, string defaultScene, (int Width, int Height) size)
    {
        var window = Open(RunStart.Live(options), options, log, online, null, out var stop, defaultScene, size);
        error = stop?.Message;
        return window;
    }

    /// <summary>
    /// Opens the window, at <paramref name="size"/> when given, else where it was last (the command line's
    /// size winning), and loads the start scene (<paramref name="defaultScene"/> unless the options name
    /// one); or returns null with the reason. The world, its settings, the scene and a size it must have
    /// come from <paramref name="start"/>, and so do its steps: a recording's, or the devices' with
    /// <paramref name="script"/>'s.
    /// </summary>
    public static GameWindow? Open(RunStart start, Options options, ILog log, Game.OnlinePlay online, InputScript? script, out RunStop? stop,
        string defaultScene = GameSetup.FirstScene, (int Width, int Height)? size = null)
    {
        string shotDir = Path.GetFullPath(options.ScreenshotDir ?? UserFolders.Screenshots(Environment.GetEnvironmentVariable));
        var hooks = new RaylibHooks(log);
        // The sound device needs no window, and the world (with the stored settings) comes first: it holds where the window goes.
        var audio = new RaylibAudio(log);
        var world = start.CreateWorld(log, audio, online, out stop);
        if (world is null)
        {
            audio.Dispose();
            hooks.Dispose();
            return null;
        }
        // The settings as the run found them, before the window or the game changes any.
        string startSettings = start.StartSettings(world);
        size = start.Size ?? size;
        var player = new PlayerOptions(world.Settings);
        var remembered = size is null ? player.Window : null;
        var (w, h, _) = size is { } fixedSize ? (fixedSize.Width, fixedSize.Height, null) : WindowPlacement.Choose(remembered, [], options);

        // High-DPI stays off: one window pixel is one framebuffer pixel, which the HUD arithmetic relies on.
        // Hidden until placed, so it does not jump. A run whose start fixes the size (a replay's) keeps it.
        var flags = ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow | (start.Size is null ? ConfigFlags.ResizableWindow : 0);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady())
        {
            audio.Dispose();
            hooks.Dispose();
            stop = RunStop.NoWindow("the window did not open (raylib's message is above)");
            return null;
        }
        // Escape pauses and goes back; only the close button (and the game's own exits) end the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The HUD holds down to the command line's smallest size; the window is not dragged below it.
        Raylib.SetWindowMinSize(PlayerOptions.MinWidth, PlayerOptions.MinHeight);
        var presses = ButtonPresses.Open(log);
        if (remembered is not null) Place(remembered, options);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        // The HUD lays itself out for the screen it is built on, so the size comes before the scene.
        if (start.Size is null) world.Screen.SetPixelSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        string? scene = start.Scene(world, defaultScene, out stop);
        var window = new GameWindow(log, hooks, audio, world, player, shotDir, start.Header(world, scene ?? "", startSettings));
        window._input.ButtonPresses = presses;
        window._fullscreen = start.Size is null && (options.Fullscreen || (size is null && player.Fullscreen));
        window._remembers = size is null;
        if (scene is null)
        {
            window.Dispose();
            return null;
        }
        window.StartRecording(start, options.RecordPath);
        start.Watch(world, line => log.Warning(line));
        window._source = start.Steps(() => new DeviceSteps(window, script), log);
        window.ApplyOptions();
        world.LoadSceneNow(scene);
        return window;
    }

    // Every live run keeps its input for crash reports, and the world's first caught error writes one.
    private void StartRecording(RunStart start, string? recordPath)
    {
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        _recorder = start.Recorder(Start, _log, recordPath, () => LongRunFile(UserFolders.State(env)));
        if (_recorder is null) return;
        _reports = new CrashReports(UserFolders.Reports(env), _log);
        World.ErrorCaught += e => _firstError ??= (e, World.FrameCount);
    }

    /// <summary>Where a long run's recording goes once the ring in memory is full: beside the logs, the newest few kept.</summary>
    public static string LongRunFile(string folder)
    {
        const string Prefix = "ringbow-", Extension = ".recording";
        try
        {
            foreach (string old in Directory.GetFiles(folder, Prefix + "*" + Extension).Order(StringComparer.Ordinal).Reverse().Skip(GameLog.KeptRuns - 1))
                File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        string name = Prefix + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-"
                      + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + Extension;
        return Path.Combine(folder, name);
    }

    /// <summary>Fits the remembered size and place to the monitors there are.</summary>
    private static void Place(WindowGeometry? remembered, Options options)
    {
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var (w, h, corner) = WindowPlacement.Choose(remembered, monitors, options);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (corner is { } c) Raylib.SetWindowPosition(c.X, c.Y);
    }

    /// <summary>
    /// One drawn frame: the devices read, as many steps as the real time since the last frame asks for
    /// (at most <see cref="FixedStep.MaxSteps"/>, and none past <paramref name="untilTick"/>), each with its
    /// keys and pads (with the script's), the shell's say, input to the panel in front or the game, the
    /// world's step (none while an offline level is paused); then the drawing, between the last two steps.
    /// Each step comes from the window's step source. <paramref name="shotAt"/>, asked with the ticks run,
    /// names a PNG to save this frame to. False when the window should close.
    /// </summary>
    public bool Frame(long untilTick = long.MaxValue, Func<long, string?>? shotAt = null)
    {
        if (ShouldClose) return false;
        if (World.TargetFrameRate != _targetFps)
        {
            _targetFps = World.TargetFrameRate;
            Raylib.SetTargetFPS(_targetFps);
        }

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        _pixels = (w, h);
        _pixelHeight = h;
        var now = _clock.Elapsed;
        int due = _steps.Advance(Frames == 0 ? FixedStep.Seconds : (now - _lastFrame).TotalSeconds);
        _lastFrame = now;
        long ticks = Math.Min(due, Math.Max(0, untilTick - Ticks));

        long t0 = Stopwatch.GetTimestamp();
        double c0 = ThreadClock.Seconds();
        _input.Read(_devices);
        if (_padWatch.Update(_input.Pads, now.TotalSeconds) is { } notice)
        {
            _log.Line($"input: {notice}");
            _notices.Show(notice, now.TotalSeconds);
        }
        _shotAsked |= _devices.Pressed.Remove(KeyboardKey.F12);
        for (long i = 0; i < ticks && !ShouldClose; i++)
        {
            _stepped = false;
            if (!_source.Step(World, _beforeStep)) StepsDone = true;
            else if (!_stepped) _poses.Hold();
            Ticks++;
            if (_firstError is { } fault && !_reported) WriteReport("hook error", fault.Error, fault.Frame);
        }
        if (ticks > 0) _devices.MousePresses = 0;
        // F12, from the keyboard or a script's key, saves what this frame draws.
        string? shotPath = _shotAsked
            ? Path.Combine(_shotDir, "ringbow-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png")
            : null;
        _shotAsked = false;
        ApplyOptions();
        NoticeFailedSaves(now.TotalSeconds);
        _audio.Update();
        Frames++;
        string? scripted = shotAt?.Invoke(Ticks);
        if (scripted is not null) shotPath = scripted;
        // A scripted shot shows the step exactly as it came; otherwise the drawing is between the last two.
        _poses.Alpha = scripted is not null ? 1f : _steps.Alpha;
        long t1 = Stopwatch.GetTimestamp();
        double c1 = ThreadClock.Seconds();

        Raylib.BeginDrawing();
        _layout.Clear();
        _layout.Recording = scripted is not null;
        _renderer.Draw(World, w, h, _overlays.Stats, _poses);
        _hud.Clock = now.TotalSeconds;
        _hud.Draw(World, w, h, focus: _shell.Panel == ShellPanel.None);
        if (_shell.Panel != ShellPanel.None)
        {
            Overlays.Dim(w, h);
            _hud.Draw(_shell.Overlay, w, h);
        }
        _overlays.Draw(World, _renderer, w, h, _shell.Controls, _notices.Current(now.TotalSeconds));
        Rlgl.DrawRenderBatchActive();
        long t2 = Stopwatch.GetTimestamp();
        double c2 = ThreadClock.Seconds();
        if (shotPath is not null) SaveScreenshot(shotPath, notice: scripted is null, now.TotalSeconds);
        if (scripted is not null) WriteLayout(Path.ChangeExtension(scripted, ".layout.json"), w, h);
        Raylib.EndDrawing();

        UpdateMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        DrawMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        UpdateCpuMs = (c1 - c0) * 1000;
        DrawCpuMs = (c2 - c1) * 1000;
        _overlays.Record(UpdateMs, DrawMs);
        return true;
    }

    private bool ShouldClose => _closed || StepsDone || Raylib.WindowShouldClose() || World.QuitRequested || _shell.QuitRequested;

    // Just before the game's world steps with this input: the poses it leaves, and the recording.
    private void BeforeStep(StepInput step)
    {
        _poses.Capture(World);
        _recorder?.Record(World.FrameCount, step);
        _stepsBegun++;
        _stepped = true;
    }

    // Just after: whether the step put the world on the network.
    private void GameStepped() => _recorder?.Stepped(World.FrameCount - 1, World.Network is not Platform.Network.OfflineSession);

    /// <summary>Ends the recording's file (with <c>--record</c>) with the number of steps the run took.</summary>
    public void FinishRecording() => _recorder?.Finish(World.FrameCount);

    /// <summary>Writes the crash report of an exception that escaped the loop; false, so the exception goes on.</summary>
    internal bool ReportCrash(Exception e)
    {
        if (!_reported && _recorder is not null) WriteReport("crash", e, World.FrameCount);
        return false;
    }

    private void WriteReport(string what, Exception error, long frame)
    {
        _reported = true;
        if (_recorder is null || _reports is null) return;
        var report = new CrashReport(what, error, frame, World.ActiveSceneName, Start,
            _recorder.Copy(_stepsBegun, CrashReports.MaxRecordingChars), LogPath);
        if (_reports.Write(report) is { } folder)
            _log.Warning($"report: a {what} at frame {frame}; the crash report is in {folder} (replay it with --headless --replay {Path.Combine(folder, CrashReports.RecordingFile)})");
    }

    // The first failure of a run of failed settings saves says so on the window too, not only in the log.
    private void NoticeFailedSaves(double now)
    {
        int failed = World.Settings.FailedSaves;
        if (failed > 0 && _failedSaves == 0) _notices.Show("The settings could not be saved (see the log); they are kept and tried again", now);
        _failedSaves = failed;
    }

    /// <summary>The player's options as they stand: sound levels, the duck while paused, statistics, fullscreen.</summary>
    private void ApplyOptions()
    {
        var o = _shell.Options;
        _audio.SetLevels(o.MusicVolume, o.EffectsVolume);
        _audio.Ducked = _shell.MusicDucked;
        _overlays.Stats = o.FrameStats;
        // Over a panel the help goes into the panel, not on top of it.
        _overlays.Help = _shell.Help && _shell.Panel == ShellPanel.None;
        // The stored choice changed (F11 or the options panel): follow it; --fullscreen only sets the start.
        if (o.Fullscreen != _storedFullscreen)
        {
            _storedFullscreen = o.Fullscreen;
            _fullscreen = o.Fullscreen;
        }
        if (_fullscreen == Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        if (_fullscreen) Remember();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Keeps the window's size and place while it is an ordinary window.</summary>
    internal void Remember()
    {
        if (!_remembers || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < PlayerOptions.MinWidth || h < PlayerOptions.MinHeight) return;
        _shell.Options.Window = new WindowGeometry((int)at.X, (int)at.Y, w, h);
    }

    /// <summary>Saves what has been drawn this frame as a PNG (the batch must be flushed first).</summary>
    private void SaveScreenshot(string path, bool notice, double now)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"cannot make the screenshots folder for {path}: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved) _log.Line($"screenshot saved: {path}");
        else _log.Warning($"screenshot not saved: {path}");
        // A player's shot says so on the window (after the frame it shows); scripted shots stay clean.
        if (notice) _notices.Show(saved ? $"Screenshot saved: {Path.GetFileName(path)}" : "The screenshot could not be saved (see the log)", now);
    }

    /// <summary>Writes the layout of the frame just drawn beside its scripted shot.</summary>
    private void WriteLayout(string path, int w, int h)
    {
        try { _layout.Write(path, w, h); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warning($"layout not saved: {path}: {e.Message}"); }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _log.Line(string.Create(CultureInfo.InvariantCulture, $"closing: {Ticks} ticks, {Frames} frames drawn, world frame {World.FrameCount}, world clock {World.Time:F3} s"));
        Remember();
        World.Settings.Save();
        _recorder?.Dispose();
        _input.ButtonPresses?.Dispose();
        _renderer.Dispose();
        _font.Dispose();
        _textures.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        _hooks.Dispose();
    }
}
