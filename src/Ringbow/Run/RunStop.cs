namespace Ringbow.Run;

/// <summary>Why a run stops before its steps, or could not end well, with the exit code that says so.</summary>
public sealed record RunStop(int Code, string Message)
{
    /// <summary>A bad option, script, recording, scene name or output path.</summary>
    public static RunStop BadInput(string message) => new(ExitCodes.BadInput, message);

    /// <summary>No display, or no window.</summary>
    public static RunStop NoWindow(string message) => new(ExitCodes.NoWindow, message);
}
