/*
 * Picks the one mode this process runs and returns that mode's result as the exit code. Tools with
 * flags of their own get the raw arguments before Options parses them; after that the parsed
 * options decide, and the first match wins.
 */
using Ringbow.Desktop;
using Ringbow.Headless;

namespace Ringbow;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains(EnemyBench.Flag)) return EnemyBench.FromArgs(args, Console.Out, Console.Error);
        if (args.Contains(ScriptBench.Flag)) return ScriptBench.FromArgs(args, Console.Out, Console.Error);
        if (args.Contains(Soak.Flag)) return Soak.FromArgs(args, Console.Out, Console.Error);
        // Matches only as the first argument, while the flags above may stand anywhere.
        if (args is [GameIcon.ExportFlag, ..]) return GameIcon.ExportCommand(args, Console.Out, Console.Error);
        var options = Options.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"ringbow: {error}");
            return ExitCodes.BadInput;
        }
        if (options.Version)
        {
            Console.WriteLine(Relay.Wire.BuildVersion.Line("Ringbow"));
            return ExitCodes.Ok;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return ExitCodes.Ok;
        }
        // Must precede the two tests below, since the Headless one alone would catch this pair and
        // skip the bench.
        if (options.Bench && options.Headless) return Bench.Run(options, Console.Out);
        if (options.Headless) return HeadlessRunner.Run(options, Console.Error);
        if (options.Bench) return WindowBench.Run(options, Console.Out, Console.Error);
        return GameWindow.Run(options, Console.Error);
    }
}
