using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Resources;

namespace Ringbow.Desktop;

/// <summary>
/// The desktop window: one world, its input fed from every device, stepped at the real frame time and
/// drawn through raylib, with its sound; around it the shell's pause and options panels, the player's
/// options applied, and the window's size, place and fullscreen remembered. The close button quits.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Ringbow";

    private readonly ILog _log;
    private readonly RaylibHooks _hooks;
    private readonly RaylibAudio _audio;
    private readonly SpriteTextures _textures;
    private readonly WorldRenderer _renderer;
    private readonly HudRenderer _hud;
    private readonly DesktopInput _input = new();
    private readonly DeviceFrame _devices = new();
    private readonly Overlays _overlays = new();
    private readonly PadWatch _padWatch = new();
    private readonly DesktopShell _shell;
    private readonly string _shotDir;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action<Platform.Input.InputState> _feedPointers;
    private int _pixelHeight;
    private TimeSpan _lastFrame;
    private int _targetFps;
    private bool _closed;
    private bool _fullscreen;
    private bool _storedFullscreen;
    private bool _remembers;
    private Game.OnlinePlay? _online;

    private GameWindow(ILog log, RaylibHooks hooks, RaylibAudio audio, World world, PlayerOptions options, string shotDir)
    {
        _log = log;
        _hooks = hooks;
        _audio = audio;
        World = world;
        _shotDir = shotDir;
        _textures = new SpriteTextures(AssetLibrary.FromAssembly(typeof(Game.GameContent).Assembly), log);
        _renderer = new WorldRenderer(_textures, log);
        _hud = new HudRenderer(_textures);
        _feedPointers = input => DesktopInput.FeedPointers(input, _pixelHeight);
        _shell = new DesktopShell(world, options, log);
        _storedFullscreen = options.Fullscreen;
    }

    public World World { get; }

    /// <summary>The pause and options panels and what the keys mean around the game.</summary>
    public DesktopShell Shell => _shell;

    /// <summary>Frames the window has run, paused or not: scripts, shots and --quit-after count these.</summary>
    public long Frames { get; private set; }

    /// <summary>CPU time of the last frame's input and step, and of its drawing (up to handing the frame over).</summary>
    public double UpdateMs { get; private set; }
    public double DrawMs { get; private set; }

    /// <summary>Runs the game in a window until it is closed; the exit code.</summary>
    public static int Run(Options options, TextWriter stderr)
    {
        if (DisplayCheck.Missing() is { } why)
        {
            stderr.WriteLine($"ringbow: {why}");
            return ExitCodes.NoWindow;
        }
        long? quitAt = options.QuitAfter is { } q ? InputScript.FrameAt(q) : null;
        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            script = InputScript.Load(options.ScriptPath, quitAt, out string? scriptError);
            if (script is null) { stderr.WriteLine(scriptError); return ExitCodes.BadInput; }
        }

        using var log = new GameLog(stderr, options.Verbose);
        log.OpenFile(GameLog.DefaultFolder(Environment.GetEnvironmentVariable));
        if (log.FilePath is not null) log.Line($"log: {log.FilePath}");
        using var window = Open(options, log, out string? error);
        if (window is null)
        {
            stderr.WriteLine($"ringbow: {error}");
            return error is not null && error.StartsWith("unknown scene", StringComparison.Ordinal) ? ExitCodes.BadInput : ExitCodes.NoWindow;
        }

        // A script's run goes as written, whichever window has the focus.
        window.Shell.PauseOnFocusLoss = script is null;
        var shots = options.ShotTimes.Order().Select(InputScript.FrameAt).ToArray();
        int nextShot = 0;
        while (true)
        {
            if (quitAt is { } end && window.Frames >= end) break;
            bool shotDue = nextShot < shots.Length && window.Frames + 1 >= shots[nextShot];
            string? shot = shotDue ? Path.Combine(window._shotDir, $"shot-{nextShot + 1:D2}.png") : null;
            if (!window.Frame(script, null, shot)) break;
            if (shotDue) nextShot++;
        }
        window.Remember();
        bool saved = GameSetup.SaveSettings(window.World, stderr);
        // The panels' own world runs callbacks too; what it caught counts the same.
        return ExitCodes.AtEnd(window.World.ErrorCount + window.Shell.Overlay.ErrorCount, saved);
    }

    /// <summary>
    /// Opens the window, at <paramref name="size"/> when given, else where it was last (the command line's
    /// size winning), and loads the start scene (<paramref name="defaultScene"/> unless the options name
    /// one); or returns null with the reason.
    /// </summary>
    public static GameWindow? Open(Options options, ILog log, out string? error, string defaultScene = GameSetup.FirstScene, (int Width, int Height)? size = null)
    {
        error = null;
        string shotDir = Path.GetFullPath(options.ScreenshotDir ?? Directory.GetCurrentDirectory());
        var hooks = new RaylibHooks(log);
        // The sound device needs no window, and the world (with the stored settings) comes first: it holds where the window goes.
        var audio = new RaylibAudio(log);
        var online = GameSetup.OnlinePlay(options, log);
        var world = GameSetup.CreateWorld(options, log, audio, online);
        var player = new PlayerOptions(world.Settings);
        var remembered = size is null ? player.Window : null;
        var (w, h, _) = size is { } fixedSize ? (fixedSize.Width, fixedSize.Height, null) : WindowPlacement.Choose(remembered, [], options);

        // High-DPI stays off: one window pixel is one framebuffer pixel, which the HUD arithmetic relies on.
        // Hidden until placed, so it does not jump.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady())
        {
            online.Dispose();
            audio.Dispose();
            hooks.Dispose();
            error = "the window did not open (raylib's message is above)";
            return null;
        }
        // Escape pauses and goes back; only the close button (and the game's own exits) end the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (remembered is not null) Place(remembered, options);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        // The HUD lays itself out for the screen it is built on, so the size comes before the scene.
        world.Screen.SetPixelSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var window = new GameWindow(log, hooks, audio, world, player, shotDir) { _online = online };
        window._fullscreen = options.Fullscreen || (size is null && player.Fullscreen);
        window._remembers = size is null;
        string? scene = GameSetup.StartScene(world, options, out error, defaultScene);
        if (scene is null)
        {
            window.Dispose();
            return null;
        }
        window.ApplyOptions();
        world.LoadSceneNow(scene);
        return window;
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
    /// One frame: keys and pads read (with the script's), the shell's say, input to the panel in front or
    /// the game, the world's step (none while an offline level is paused), drawing. <paramref name="drive"/>
    /// adds input of its own just before the step; <paramref name="shotPath"/> saves this frame as a PNG.
    /// False when the window should close.
    /// </summary>
    public bool Frame(InputScript? script, Action<World>? drive, string? shotPath = null)
    {
        if (_closed || Raylib.WindowShouldClose() || World.QuitRequested || _shell.QuitRequested) return false;
        if (World.TargetFrameRate != _targetFps)
        {
            _targetFps = World.TargetFrameRate;
            Raylib.SetTargetFPS(_targetFps);
        }

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        World.Screen.SetPixelSize(w, h);
        _pixelHeight = h;
        var now = _clock.Elapsed;
        float dt = DesktopMath.StepTime(_lastFrame == TimeSpan.Zero ? 0 : (now - _lastFrame).TotalSeconds, _targetFps);
        _lastFrame = now;

        long t0 = Stopwatch.GetTimestamp();
        _input.Read(_devices, script, Frames);
        if (_padWatch.Update(_input.Pads, now.TotalSeconds) is { } notice) _log.Line($"input: {notice}");
        if (_devices.Pressed.Contains(KeyboardKey.F12) && shotPath is null)
            shotPath = Path.Combine(_shotDir, "ringbow-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
        _shell.Frame(_devices, dt, _feedPointers, game => FeedGame(game, script, drive, h));
        // Nothing types into a panel: what was typed meanwhile goes nowhere.
        if (_shell.TakesPointers) DesktopInput.DropTyping();
        ApplyOptions();
        _audio.Update();
        Frames++;
        long t1 = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        _renderer.Draw(World, w, h, _overlays.Stats);
        _hud.Clock = now.TotalSeconds;
        _hud.Draw(World, w, h, focus: _shell.Panel == ShellPanel.None);
        if (_shell.Panel != ShellPanel.None)
        {
            Overlays.Dim(w, h);
            _hud.Draw(_shell.Overlay, w, h);
        }
        _overlays.Draw(World, _renderer, w, h, _shell.Controls, _padWatch.Notice(now.TotalSeconds));
        Rlgl.DrawRenderBatchActive();
        long t2 = Stopwatch.GetTimestamp();
        if (shotPath is not null) SaveScreenshot(shotPath);
        Raylib.EndDrawing();

        UpdateMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        DrawMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        _overlays.Record(UpdateMs, DrawMs);
        return true;
    }

    // The game's pointers (with the script's), sticks and typing, when no panel is in front.
    private void FeedGame(World game, InputScript? script, Action<World>? drive, int h)
    {
        if (script is not null) script.Apply(game, Frames, _feedPointers);
        else
        {
            game.Input.BeginFeed();
            DesktopInput.FeedPointers(game.Input, h);
            game.Input.EndFeed();
        }
        _input.Apply(game, h, _devices);
        drive?.Invoke(game);
    }

    /// <summary>The player's options as they stand: sound levels, the duck while paused, statistics, fullscreen.</summary>
    private void ApplyOptions()
    {
        var o = _shell.Options;
        _audio.SetLevels(o.MusicVolume, o.EffectsVolume);
        _audio.Ducked = _shell.MusicDucked;
        _overlays.Stats = o.FrameStats;
        _overlays.Help = _shell.Help;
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
    private void Remember()
    {
        if (!_remembers || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w < PlayerOptions.MinWidth || h < PlayerOptions.MinHeight) return;
        _shell.Options.Window = new WindowGeometry((int)at.X, (int)at.Y, w, h);
    }

    /// <summary>Saves what has been drawn this frame as a PNG (the batch must be flushed first).</summary>
    private void SaveScreenshot(string path)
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
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _log.Line(string.Create(CultureInfo.InvariantCulture, $"closing: {Frames} window frames, world frame {World.FrameCount}, world clock {World.Time:F3} s"));
        Remember();
        World.Settings.Save();
        // Leaving the room and stopping a server this window hosted.
        _online?.Dispose();
        _renderer.Dispose();
        _textures.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        _hooks.Dispose();
    }
}
