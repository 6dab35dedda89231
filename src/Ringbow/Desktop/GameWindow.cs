using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Resources;

namespace Ringbow.Desktop;

/// <summary>
/// The desktop window: one world, its input fed from every device, stepped at the real frame time and
/// drawn through raylib, with its sound. Escape or the close button quits.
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
    private readonly Overlays _overlays = new();
    private readonly string _shotDir;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action<Platform.Input.InputState> _feedPointers;
    private int _pixelHeight;
    private TimeSpan _lastFrame;
    private int _targetFps;
    private bool _closed;

    private GameWindow(ILog log, RaylibHooks hooks, RaylibAudio audio, World world, string shotDir)
    {
        _log = log;
        _hooks = hooks;
        _audio = audio;
        World = world;
        _shotDir = shotDir;
        _textures = new SpriteTextures(AssetLibrary.FromAssembly(typeof(Game.GameContent).Assembly), log);
        _renderer = new WorldRenderer(_textures, log);
        _hud = new HudRenderer(_textures);
        _feedPointers = input => _input.FeedPointers(input, _pixelHeight);
    }

    public World World { get; }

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

        var log = new ConsoleLog();
        using var window = Open(options, log, options.Width, options.Height, out string? error);
        if (window is null)
        {
            stderr.WriteLine($"ringbow: {error}");
            return error is not null && error.StartsWith("unknown scene", StringComparison.Ordinal) ? ExitCodes.BadInput : ExitCodes.NoWindow;
        }
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var shots = options.ShotTimes.Order().Select(InputScript.FrameAt).ToArray();
        int nextShot = 0;
        while (true)
        {
            if (quitAt is { } end && window.World.FrameCount >= end) break;
            bool shotDue = nextShot < shots.Length && window.World.FrameCount + 1 >= shots[nextShot];
            string? shot = shotDue ? Path.Combine(window._shotDir, $"shot-{nextShot + 1:D2}.png") : null;
            if (!window.Frame(script, null, shot)) break;
            if (shotDue) nextShot++;
        }
        bool saved = GameSetup.SaveSettings(window.World, stderr);
        return ExitCodes.AtEnd(window.World.ErrorCount, saved);
    }

    /// <summary>Opens the window and loads the start scene (<paramref name="defaultScene"/> unless the options name one), or returns null with the reason.</summary>
    public static GameWindow? Open(Options options, ILog log, int width, int height, out string? error, string defaultScene = GameSetup.FirstScene)
    {
        error = null;
        string shotDir = Path.GetFullPath(options.ScreenshotDir ?? Directory.GetCurrentDirectory());
        var hooks = new RaylibHooks(log);
        // High-DPI stays off: one window pixel is one framebuffer pixel, which the HUD arithmetic relies on.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            hooks.Dispose();
            error = "the window did not open (raylib's message is above)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Escape);
        var audio = new RaylibAudio(log);
        var world = GameSetup.CreateWorld(options, log, audio);
        // The HUD lays itself out for the screen it is built on, so the size comes before the scene.
        world.Screen.SetPixelSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var window = new GameWindow(log, hooks, audio, world, shotDir);
        string? scene = GameSetup.StartScene(world, options, out error, defaultScene);
        if (scene is null)
        {
            window.Dispose();
            return null;
        }
        world.LoadSceneNow(scene);
        return window;
    }

    /// <summary>
    /// One frame: input from the devices (and the script), the world's step, drawing. <paramref name="drive"/>
    /// adds input of its own just before the step; <paramref name="shotPath"/> saves this frame as a PNG.
    /// False when the window should close.
    /// </summary>
    public bool Frame(InputScript? script, Action<World>? drive, string? shotPath = null)
    {
        if (_closed || Raylib.WindowShouldClose() || World.QuitRequested) return false;
        if (World.TargetFrameRate != _targetFps)
        {
            _targetFps = World.TargetFrameRate;
            Raylib.SetTargetFPS(_targetFps);
        }
        HotKeys(ref shotPath);

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        World.Screen.SetPixelSize(w, h);
        _pixelHeight = h;
        var now = _clock.Elapsed;
        float dt = DesktopMath.StepTime(_lastFrame == TimeSpan.Zero ? 0 : (now - _lastFrame).TotalSeconds, _targetFps);
        _lastFrame = now;

        long t0 = Stopwatch.GetTimestamp();
        if (script is not null) script.Apply(World, World.FrameCount, _feedPointers);
        else
        {
            World.Input.BeginFeed();
            _input.FeedPointers(World.Input, h);
            World.Input.EndFeed();
        }
        _input.Apply(World, h);
        drive?.Invoke(World);
        World.Step(dt);
        _audio.Update();
        long t1 = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        _renderer.Draw(World, w, h, _overlays.Stats);
        _hud.Clock = now.TotalSeconds;
        _hud.Draw(World, w, h);
        _overlays.Draw(World, _renderer, w, h);
        Rlgl.DrawRenderBatchActive();
        long t2 = Stopwatch.GetTimestamp();
        if (shotPath is not null) SaveScreenshot(shotPath);
        Raylib.EndDrawing();

        UpdateMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        DrawMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        _overlays.Record(UpdateMs, DrawMs);
        return true;
    }

    private void HotKeys(ref string? shotPath)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) _overlays.Help = !_overlays.Help;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlays.Stats = !_overlays.Stats;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && shotPath is null)
            shotPath = Path.Combine(_shotDir, "ringbow-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>Saves what has been drawn this frame as a PNG (the batch must be flushed first).</summary>
    private void SaveScreenshot(string path)
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Line($"cannot make the screenshots folder for {path}: {e.Message}");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        _log.Line(saved ? $"screenshot saved: {path}" : $"screenshot not saved: {path}");
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        World.Settings.Save();
        _renderer.Dispose();
        _textures.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        _hooks.Dispose();
    }
}
