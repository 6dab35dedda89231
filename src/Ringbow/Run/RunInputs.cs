using Ringbow.Headless;
using Ringbow.Replay;

namespace Ringbow.Run;

/// <summary>
/// What the command line hands a run, read and checked before anything starts: the input script and
/// the recording to replay, each read whole, and the dump and recording files opened for writing.
/// </summary>
public sealed class RunInputs
{
    private RunInputs(Options options, InputScript? script, Recording? recording)
    {
        Options = options;
        Script = script;
        Recording = recording;
    }

    public Options Options { get; }
    public InputScript? Script { get; }
    public Recording? Recording { get; }

    /// <summary>
    /// Reads and checks the inputs; <paramref name="runFrames"/>, when known, is how many steps the run
    /// takes (a script may name no time from then on). Null with the reason when one is bad.
    /// </summary>
    public static RunInputs? Check(Options options, long? runFrames, out RunStop? stop)
    {
        stop = null;
        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            script = InputScript.Load(options.ScriptPath, runFrames, out string? scriptError);
            if (script is null) return Refuse(out stop, scriptError!);
        }
        Recording? recording = null;
        if (options.ReplayPath is not null)
        {
            recording = Recording.Load(options.ReplayPath, out string? replayError);
            if (recording is null) return Refuse(out stop, replayError!);
        }
        foreach (var (path, what) in new[] { (options.DumpPath, "dump"), (options.RecordPath, "recording") })
            if (path is not null && OutputFile.CannotWrite(path) is { } outputError)
                return Refuse(out stop, $"cannot write {what} {path}: {outputError}");
        return new RunInputs(options, script, recording);
    }

    private static RunInputs? Refuse(out RunStop? stop, string message)
    {
        stop = RunStop.BadInput(message);
        return null;
    }
}
