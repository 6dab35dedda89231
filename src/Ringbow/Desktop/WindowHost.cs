using Ringbow.Game;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Run;

namespace Ringbow.Desktop;

/// <summary>
/// A run in the window: a display first, the log with its file, the window opened on the run's start,
/// then drawn frames until it closes (<c>--quit-after</c>, the game's own exits, the end of a replay),
/// with the scripted shots; a crash report for an exception that escapes.
/// </summary>
public sealed class WindowHost : RunHost
{
    private Options? _options;
    private GameWindow? _window;
    private GameLog? _log;

    public override RunStop? Unavailable()
        => DisplayCheck.Missing() is { } why ? RunStop.NoWindow($"ringbow: {why}") : null;

    public override long? RunFrames(Options options) => QuitAt(options);

    private static long? QuitAt(Options options) => options.QuitAfter is { } q ? InputScript.FrameAt(q) : null;

    public override GameLog OpenLog(Options options, TextWriter stderr)
    {
        var log = new GameLog(stderr, options.Verbose);
        log.OpenFile(GameLog.DefaultFolder(Environment.GetEnvironmentVariable));
        log.Line($"Ringbow {GameVersion.Text}");
        if (log.FilePath is not null) log.Line($"log: {log.FilePath}");
        return _log = log;
    }

    public override World? Open(RunStart start, RunInputs inputs, ILog log, OnlinePlay online, out RunStop? stop)
    {
        _options = inputs.Options;
        _window = GameWindow.Open(start, inputs.Options, log, online, inputs.Script, out stop);
        if (_window is null)
        {
            stop = stop! with { Message = $"ringbow: {stop.Message}" };
            return null;
        }
        _window.LogPath = _log?.FilePath;
        // A script's run goes as written, whichever window has the focus.
        _window.Shell.PauseOnFocusLoss = inputs.Script is null;
        return _window.World;
    }

    public override void Loop()
    {
        var window = _window!;
        long? quitAt = QuitAt(_options!);
        var shots = _options!.ShotTimes.Order().Select(InputScript.FrameAt).ToArray();
        int nextShot = 0;
        string? ShotAt(long ticks)
        {
            if (nextShot >= shots.Length || ticks < shots[nextShot]) return null;
            return Path.Combine(window.ShotDir, $"shot-{++nextShot:D2}.png");
        }
        try
        {
            while (quitAt is not { } end || window.Ticks < end)
            {
                long until = Math.Min(quitAt ?? long.MaxValue, nextShot < shots.Length ? shots[nextShot] : long.MaxValue);
                if (!window.Frame(until, ShotAt)) break;
            }
        }
        catch (Exception e) when (window.ReportCrash(e))
        {
            // Never taken: the report is written while the exception goes on up.
            throw;
        }
    }

    public override void Close()
    {
        _window!.FinishRecording();
        _window.Remember();
    }

    // The panels' own world runs callbacks too; what it caught counts the same.
    public override int OtherErrors => _window?.Shell.Overlay.ErrorCount ?? 0;

    public override void Dispose()
    {
        _window?.Dispose();
        base.Dispose();
    }
}
