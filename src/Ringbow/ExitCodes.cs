namespace Ringbow;

/// <summary>How a run of the game ends, for scripts that start it.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>No display, or the window did not open (or the dump could not be written).</summary>
    public const int NoWindow = 1;

    /// <summary>A bad option, script, scene name or output path: found before the run starts.</summary>
    public const int BadInput = 2;

    /// <summary>The world caught an error during the run (the dump's <c>errors</c> counts them).</summary>
    public const int HookErrors = 3;

    /// <summary>The run ended with changed settings that could not be saved.</summary>
    public const int SettingsNotSaved = 4;

    /// <summary>The code for a run that got to its end: hook errors first, then unsaved settings.</summary>
    public static int AtEnd(int errors, bool settingsSaved)
        => errors > 0 ? HookErrors : settingsSaved ? Ok : SettingsNotSaved;
}
