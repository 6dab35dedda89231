namespace Ringbow;

/// <summary>
/// Where the game keeps its files, in the user's XDG homes: settings in the config home, the log (and a
/// long run's recording) in the state home, crash reports in the data home, screenshots in the pictures
/// folder (else the data home). A home given as a relative path is ignored, as the XDG rules ask.
/// </summary>
public static class UserFolders
{
    public const string App = "ringbow";

    /// <summary><c>$XDG_STATE_HOME/ringbow</c>, else <c>~/.local/state/ringbow</c>.</summary>
    public static string State(Func<string, string?> getEnv) => Path.Combine(Home(getEnv, "XDG_STATE_HOME", ".local", "state"), App);

    /// <summary><c>$XDG_DATA_HOME/ringbow</c>, else <c>~/.local/share/ringbow</c>.</summary>
    public static string Data(Func<string, string?> getEnv) => Path.Combine(Home(getEnv, "XDG_DATA_HOME", ".local", "share"), App);

    /// <summary>Crash reports: <c>DATA/reports</c>.</summary>
    public static string Reports(Func<string, string?> getEnv) => Path.Combine(Data(getEnv), "reports");

    /// <summary>
    /// Screenshots: <c>Ringbow</c> in the pictures folder (<c>$XDG_PICTURES_DIR</c>, else its line in
    /// <c>user-dirs.dirs</c> of the config home), else <c>DATA/screenshots</c>.
    /// </summary>
    public static string Screenshots(Func<string, string?> getEnv)
    {
        string? pictures = Absolute(getEnv("XDG_PICTURES_DIR")) ?? PicturesFromUserDirs(getEnv);
        return pictures is not null ? Path.Combine(pictures, "Ringbow") : Path.Combine(Data(getEnv), "screenshots");
    }

    private static string UserHome(Func<string, string?> getEnv)
    {
        string? home = getEnv("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    private static string Home(Func<string, string?> getEnv, string variable, params string[] fallback)
        => Absolute(getEnv(variable)) ?? Path.Combine([UserHome(getEnv), .. fallback]);

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;

    // xdg-user-dirs writes lines like XDG_PICTURES_DIR="$HOME/Pictures"; a folder set to the home itself means none.
    private static string? PicturesFromUserDirs(Func<string, string?> getEnv)
    {
        string home = UserHome(getEnv);
        string file = Path.Combine(Home(getEnv, "XDG_CONFIG_HOME", ".config"), "user-dirs.dirs");
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            const string Key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(Key, StringComparison.Ordinal)) continue;
            string value = line[Key.Length..].Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            value = value.TrimEnd('/');
            if (Absolute(value) is null || value == home.TrimEnd('/')) return null;
            return value;
        }
        return null;
    }
}
