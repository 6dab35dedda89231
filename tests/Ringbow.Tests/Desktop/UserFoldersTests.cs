/*
 * Checks which folders reports and screenshots go to, given the environment and the user-dirs.dirs
 * file. The environment is passed in as a lookup function, so the tests don't depend on the real
 * one, while the configuration files are real ones in a temporary folder that Dispose deletes
 * after each test.
 */
namespace Ringbow.Tests.Desktop;

public sealed class UserFoldersTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ringbow-folders-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// An unset variable gives null: FirstOrDefault returns a default tuple when no name matches,
    /// and its Value is null.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars)
        => name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Only an absolute data home counts. "/data" is used as it is; a relative or empty one falls
    /// back to .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data", "/data/ringbow/reports")]
    [InlineData("relative/data", "/home/a/.local/share/ringbow/reports")]
    [InlineData("", "/home/a/.local/share/ringbow/reports")]
    public void Reports_go_to_the_data_home(string data, string expected)
        => Assert.Equal(expected, UserFolders.Reports(Env(("XDG_DATA_HOME", data), ("HOME", "/home/a"))));

    [Fact]
    public void Screenshots_go_to_the_pictures_folder_of_the_environment_or_of_user_dirs_else_the_data_home()
    {
        string home = Path.Combine(_dir, "home");
        // The variable decides alone here; the home folder has not even been created yet.
        Assert.Equal("/pics/Ringbow", UserFolders.Screenshots(Env(("XDG_PICTURES_DIR", "/pics"), ("HOME", home))));

        string config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        // No user-dirs file: the data home.
        Assert.Equal(Path.Combine(home, ".local", "share", "ringbow", "screenshots"), UserFolders.Screenshots(Env(("HOME", home))));

        // The reader has to skip the comment and the desktop line, take off the quotes and put the
        // home in place of $HOME, which gives Bilder under the home.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(Path.Combine(home, "Bilder", "Ringbow"), UserFolders.Screenshots(Env(("HOME", home))));

        // A pictures folder set to the home itself means there is none.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/\"\n");
        Assert.Equal(Path.Combine(home, ".local", "share", "ringbow", "screenshots"), UserFolders.Screenshots(Env(("HOME", home))));

        // The config home's file wins over the home's.
        string xdgConfig = Path.Combine(_dir, "config");
        Directory.CreateDirectory(xdgConfig);
        File.WriteAllText(Path.Combine(xdgConfig, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"/srv/pictures\"\n");
        // The file under HOME still names the home itself, which would lead to the data home, so
        // this result can only come from the file in XDG_CONFIG_HOME.
        Assert.Equal("/srv/pictures/Ringbow", UserFolders.Screenshots(Env(("HOME", home), ("XDG_CONFIG_HOME", xdgConfig))));
    }
}
