/*
 * Turns the command-line arguments into one object that describes the run. Parse walks the
 * arguments once, left to right, checks each value as it meets it and stops at the first fault, so
 * a caller gets either a finished object or null with one line of text. Rules that involve two
 * options wait in Conflict until the whole line is read, so they hold whichever option comes
 * first. The setters are private, so callers can only read the result.
 */
using System.Globalization;

namespace Ringbow;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    public bool Headless { get; private set; }
    public bool Bench { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// The default is ten seconds of steps at 60 a second. The value alone can't tell a typed 600
    /// from the default, which is why FramesGiven is kept beside it.
    /// </summary>
    public int Frames { get; private set; } = 600;
    /// <summary>
    /// Null means no seed was given; 0 is a seed like any other, so it can't serve as the mark for
    /// a missing one.
    /// </summary>
    public ulong? Seed { get; private set; }
    public string? ScriptPath { get; private set; }
    public string? DumpPath { get; private set; }
    public string? SettingsPath { get; private set; }

    /// <summary>Window: write the run's input to this file as it goes.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>Run a recording again (headless, or in a window), from its seed, scene and settings.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>Whether --frames was given.</summary>
    public bool FramesGiven { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public string? ScreenshotDir { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>Two-player play: the server to connect to at once from the loading screen (HOST or HOST:PORT).</summary>
    public string? Server { get; private set; }

    /// <summary>Debug lines reach the terminal too, not only the log file.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Whether --width / --height were given: they win over the size the window remembers.</summary>
    public bool WidthGiven { get; private set; }
    public bool HeightGiven { get; private set; }

    /// <summary>Window: close after this many seconds of frames (counted at 60 per second, like scripts).</summary>
    public double? QuitAfter { get; private set; }

    /// <summary>Window: save a screenshot at each of these times (seconds of frames at 60 per second), in order.</summary>
    public IReadOnlyList<double> ShotTimes => _shotTimes;
    /// <summary>
    /// Filled by Parse in the order the --shot-at options stand on the command line, repeats
    /// included.
    /// </summary>
    private readonly List<double> _shotTimes = new();

    /// <summary>The widest or tallest window the game asks for, in pixels.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// The closing quotes set the margin that is cut from each line, so "usage:" prints at the left
    /// edge. The defaults and limits in the text (600, 1280x720, 8192x8192) are typed by hand and
    /// must be changed together with the properties and MaxWindowSide.
    /// </summary>
    public const string Usage = """
        usage: Ringbow [options]
          --scene NAME        start in this scene
          --seed N            fix every random draw
          --settings PATH     stored-settings file (default: $XDG_CONFIG_HOME/ringbow/settings.json)
          --width N --height N   window size in pixels (default: the size it last had, else 1280x720; at most 8192x8192)
          --fullscreen        start in borderless fullscreen
          --headless          run without a window at a fixed 1/60 s frame time
          --frames N          headless: frames to run (default 600)
          --script FILE       headless or window: drive the input from a script
          --dump FILE         write the scene as JSON at the end (headless or window)
          --record FILE       window: write the run's input to FILE as it goes
          --replay FILE       run a recording again and end as it ended (with --headless: without a window)
          --screenshots DIR   window: where F12 and scripted shots are saved (default: the pictures folder's Ringbow)
          --shot-at SECONDS   window: save shot-NN.png at this time (repeatable)
          --quit-after SECONDS   window: close after this time
          --server HOST:PORT  two players: the loading screen connects here at once (this computer
                              hosts a server itself when none answers on 127.0.0.1)
          --bench             measure the cost of a frame and exit
          --verbose           debug lines to the terminal too (they always go to the log file)
          --version           print the version and exit
          --help              this text
        """;

    /// <summary>Parses arguments; on a fault returns null and sets <paramref name="error"/> to one line naming it.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value and moves the loop past it by
            // advancing the captured i. At the end of the line it returns null, which the checks
            // below turn into a fault. It does not look at the text: "--scene --bench" gives a
            // scene named "--bench" and no bench run.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--bench": o.Bench = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                // Parsing goes on after this flag, so a fault later on the line yields an error
                // rather than the help text. The same holds for --version.
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--verbose": o.Verbose = true; break;
                // Value has already set error when it returns false, so a bare null is enough here
                // and in the similar cases below. A repeated option overwrites the earlier value.
                case "--scene": if (!Value(Next(), a, "a scene name", out string? scene, out error)) return null; o.Scene = scene; break;
                case "--script": if (!Value(Next(), a, "a file", out string? script, out error)) return null; o.ScriptPath = script; break;
                case "--dump": if (!Value(Next(), a, "a file", out string? dump, out error)) return null; o.DumpPath = dump; break;
                case "--settings": if (!Value(Next(), a, "a file", out string? settings, out error)) return null; o.SettingsPath = settings; break;
                case "--record": if (!Value(Next(), a, "a file", out string? record, out error)) return null; o.RecordPath = record; break;
                case "--replay": if (!Value(Next(), a, "a recording", out string? replay, out error)) return null; o.ReplayPath = replay; break;
                case "--server":
                {
                    if (!Value(Next(), a, "HOST or HOST:PORT", out string? server, out error)) return null;
                    if (!Game.ServerAddress.TryParse(server!, out var address, out string why)) return Fail(out error, $"--server: {why}");
                    // Rebuilt from the parsed address, so Server carries a port even when only
                    // HOST was typed.
                    o.Server = address.Host + ":" + address.Port.ToString(CultureInfo.InvariantCulture);
                    break;
                }
                case "--screenshots": if (!Value(Next(), a, "a folder", out string? shots, out error)) return null; o.ScreenshotDir = shots; break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "-5", "+5", "1,000" and " 5" all
                    // fail, as do a missing value and a number too large for an int.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f < 0)
                        return Fail(out error, "--frames needs a whole number of frames, 0 or more");
                    o.Frames = f;
                    o.FramesGiven = true;
                    break;
                case "--seed":
                    // The full ulong range is accepted, up to 18446744073709551615; one more fails
                    // to parse and gives the same message.
                    if (!ulong.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out ulong s))
                        return Fail(out error, "--seed needs a whole number, 0 or more");
                    o.Seed = s;
                    break;
                case "--quit-after":
                    if (!TrySeconds(Next(), out double q)) return Fail(out error, $"--quit-after needs a number of seconds from 0 to {MaxSecondsText}");
                    o.QuitAfter = q;
                    break;
                case "--shot-at":
                    if (!TrySeconds(Next(), out double at)) return Fail(out error, $"--shot-at needs a number of seconds from 0 to {MaxSecondsText}");
                    o._shotTimes.Add(at);
                    break;
                case "--width":
                    // Both ends are allowed: 320 and 8192 pass, 319 and 8193 do not.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int wdt) || wdt < 320 || wdt > MaxWindowSide)
                        return Fail(out error, $"--width needs a number of pixels from 320 to {MaxWindowSide}");
                    o.Width = wdt;
                    o.WidthGiven = true;
                    break;
                case "--height":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int hgt) || hgt < 200 || hgt > MaxWindowSide)
                        return Fail(out error, $"--height needs a number of pixels from 200 to {MaxWindowSide}");
                    o.Height = hgt;
                    o.HeightGiven = true;
                    break;
                default:
                    return Fail(out error, $"unknown option '{a}' (try --help)");
            }
        }
        // Reached only when each argument was valid by itself, so a bad value is reported ahead of
        // a clash between options.
        return o.Conflict() is { } conflict ? Fail(out error, conflict) : o;
    }

    // Options that cannot go together.
    private string? Conflict()
    {
        // A replay takes these from the recording, so giving one as well is refused instead of
        // silently ignored. The tests ask whether an option was given, not what it holds:
        // "--frames 600" clashes although 600 is the default.
        if (ReplayPath is not null)
        {
            (bool Given, string Name)[] fromRecording =
                [(Scene is not null, "--scene"), (Seed is not null, "--seed"), (SettingsPath is not null, "--settings"),
                 (ScriptPath is not null, "--script"), (FramesGiven, "--frames"), (RecordPath is not null, "--record"), (Bench, "--bench"),
                 (Server is not null, "--server")];
            // The first match in the array's order is named, not the first typed: "--seed 1
            // --scene x" with --replay reports --scene.
            foreach (var (given, name) in fromRecording)
                if (given) return $"{name} cannot go with --replay: the recording gives the seed, the scene, the settings and the input";
        }
        if (RecordPath is not null && Headless) return "--record is for window runs (a headless run is repeated by its seed and script)";
        return null;
    }

    /// <summary>
    /// Accepts decimals and exponents with a point in any locale, so "1.5" and "1e1" (10 seconds)
    /// pass, while "1,5" and null fail. "NaN" and "Infinity" do parse as doubles, and the finite
    /// test turns them away.
    /// </summary>
    private static bool TrySeconds(string? text, out double seconds)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
           && double.IsFinite(seconds) && seconds >= 0 && seconds <= Ringbow.Headless.InputScript.MaxSeconds;

    /// <summary>
    /// Built from the same constant TrySeconds tests, so the error messages follow when the limit
    /// changes.
    /// </summary>
    private static string MaxSecondsText => Ringbow.Headless.InputScript.MaxSeconds.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A name or path: missing, empty or only blanks is a fault naming the option.</summary>
    private static bool Value(string? text, string option, string what, out string? value, out string? error)
    {
        // Set even when the check fails; callers read it only after true. The text is kept as
        // typed, with any blanks around it.
        value = text;
        error = text is null ? $"{option} needs {what}"
            : string.IsNullOrWhiteSpace(text) ? $"{option} needs {what}, not an empty value"
            : null;
        return error is null;
    }

    /// <summary>
    /// The result is null every time; returning it lets a caller set the error and leave Parse in
    /// one expression.
    /// </summary>
    private static Options? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
