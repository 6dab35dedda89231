using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Ringbow.Relay;
using Ringbow.Relay.Manifest;
using Ringbow.RoomServer.Logging;

namespace Ringbow.RoomServer;

public static class Program
{
    private const string Usage = """
        Ringbow room server: rooms of up to eight players, relayed over UDP.

          --port N          listen on port N (default 7350; 0 picks a free one, named in the first log line)
          --bind ADDR       listen on this address only (default: all IPv4 addresses); an IPv6 address
                            listens there too (give both for both)
          --log-level L     Trace, Debug, Information (default), Warning, Error or None
          --log-file PATH   also log to this file (rolled at 64 MB, five kept)
          --config FILE     logging configuration ("Logging" section), besides ringbow-server.json
          --manifest FILE   serve this network manifest (text) instead of the game's built in
          --bench           measure the relay with bot clients on loopback, then a bare relay, and exit
          --fuzz N          send N broken and hostile packets at a relay on loopback, and exit
          --seed N          random seed of --fuzz (default 1)
          --attack KIND     run an attack at a relay on loopback while an honest pair plays, report, and
                            exit (non-zero if a bound failed); KIND: all, or one of
                            fragments, log-flood, slots, no-ack, cache, rejoin, reflection
          --attack-scale X  the attacks' sizes times X (default 1: the sizes of the report they answer)
          --version         print the version and exit
          --help            this text

        SIGTERM or Ctrl+C: stop accepting, tell every client "the server is shutting down", write the
        final counters and exit 0.
        """;

    /// <summary>How long a shutdown may take, from the signal to the exit.</summary>
    public static readonly TimeSpan ShutdownBudget = TimeSpan.FromSeconds(2);

    public static int Main(string[] args)
    {
        int port = RelayOptions.DefaultPort;
        IPAddress bind = IPAddress.Any;
        IPAddress? bind6 = null;
        bool bench = false;
        long fuzz = -1;
        int seed = 1;
        string? attack = null, level = null, logFile = null, config = null, manifestFile = null;
        double scale = 1;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--port": port = int.Parse(Next(), CultureInfo.InvariantCulture); if (port is < 0 or > 65535) throw new ArgumentException("--port must be 0 to 65535"); break;
                    case "--bind":
                        var ip = IPAddress.Parse(Next());
                        if (ip.AddressFamily == AddressFamily.InterNetworkV6) bind6 = ip;
                        else bind = ip;
                        break;
                    case "--log-level": level = Levels.Parse(Next()); break;
                    case "--log-file": logFile = NonEmpty(Next(), a); break;
                    case "--config": config = NonEmpty(Next(), a); break;
                    case "--manifest": manifestFile = NonEmpty(Next(), a); break;
                    case "--bench": bench = true; break;
                    case "--fuzz": fuzz = long.Parse(Next(), CultureInfo.InvariantCulture); if (fuzz < 0) throw new ArgumentException("--fuzz needs a count of packets"); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--attack": attack = Attack.AttackRunner.CheckKind(Next()); break;
                    case "--attack-scale":
                        scale = double.Parse(Next(), CultureInfo.InvariantCulture);
                        if (!(scale > 0 && scale <= 10)) throw new ArgumentException("--attack-scale must be above 0 and at most 10");
                        break;
                    case "--help": case "-h": Console.WriteLine(Usage); return 0;
                    case "--version": Console.WriteLine(Ringbow.Relay.Wire.BuildVersion.Line("Ringbow room server")); return 0;
                    default: throw new ArgumentException($"unknown option '{a}'");
                }
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
            {
                Console.Error.WriteLine($"ringbow-server: {ex.Message} (see --help)");
                return 2;
            }
        }

        LibraryLog.Quiet();
        NetworkManifest manifest;
        try { manifest = manifestFile is null ? ServedManifest.Embedded() : ServedManifest.FromFile(manifestFile); }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine($"ringbow-server: {ex.Message}");
            return 2;
        }
        if (bench) return Bench.RelayBench.Run(manifest, Console.Out);
        if (fuzz >= 0) return Fuzz.RelayFuzzer.RunCommand(manifest, fuzz, seed, Console.Out);
        if (attack is not null) return Attack.AttackRunner.RunCommand(attack, scale, Console.Out);

        ServerLog log;
        try { log = ServerLog.Create(config, level, logFile); }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine($"ringbow-server: {ex.Message}");
            return 2;
        }
        return Serve(manifest, new RelayOptions { Port = port, BindAddress = bind, BindAddressV6 = bind6 }, log);
    }

    private static string NonEmpty(string value, string option)
        => value.Length > 0 ? value : throw new ArgumentException($"{option} needs a value");

    /// <summary>Runs the relay until SIGTERM or Ctrl+C, then shuts down within <see cref="ShutdownBudget"/>.</summary>
    private static int Serve(NetworkManifest manifest, RelayOptions options, ServerLog log)
    {
        RelayHost host;
        try { host = RelayHost.Start(manifest, options, log.Queue); }
        catch (SocketException ex)
        {
            log.Writer.Error($"cannot listen on {options.BindAddress}:{options.Port}: {ex.Message}");
            log.Close(TimeSpan.FromSeconds(1));
            return 1;
        }
        using var stop = new ManualResetEventSlim();
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        stop.Wait();

        var shutdown = Stopwatch.StartNew();
        log.Queue.Write(LogLevel.Debug, "shutting down: telling every client");
        host.Dispose();
        var left = ShutdownBudget - shutdown.Elapsed - TimeSpan.FromMilliseconds(200);
        log.Close(left > TimeSpan.Zero ? left : TimeSpan.Zero);
        return 0;
    }

    private static class Levels
    {
        private static readonly string[] Names = { "Trace", "Debug", "Information", "Warning", "Error", "Critical", "None" };

        public static string Parse(string s)
            => Names.FirstOrDefault(n => n.Equals(s, StringComparison.OrdinalIgnoreCase))
               ?? throw new ArgumentException($"--log-level: '{s}' is not one of {string.Join(", ", Names)}");
    }
}
