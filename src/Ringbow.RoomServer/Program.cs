using System.Globalization;
using System.Net;
using Ringbow.Game;
using Ringbow.RoomServer.Relay;

namespace Ringbow.RoomServer;

public static class Program
{
    private const string Usage = """
        Ringbow room server: rooms of up to eight players, relayed over UDP.

          --port N      listen on port N (default 7350; 0 picks a free one, named in the first log line)
          --bind ADDR   listen on this address only (default: all)
          --bench       measure the relay with bot clients on loopback, then a bare relay, and exit
          --fuzz N      send N broken and hostile packets at a relay on loopback, and exit
          --seed N      random seed of --fuzz (default 1)
          --version     print the version and exit
          --help        this text
        """;

    public static int Main(string[] args)
    {
        int port = RelayOptions.DefaultPort;
        var bind = IPAddress.Any;
        bool bench = false;
        long fuzz = -1;
        int seed = 1;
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
                    case "--bind": bind = IPAddress.Parse(Next()); break;
                    case "--bench": bench = true; break;
                    case "--fuzz": fuzz = long.Parse(Next(), CultureInfo.InvariantCulture); if (fuzz < 0) throw new ArgumentException("--fuzz needs a count of packets"); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--help": case "-h": Console.WriteLine(Usage); return 0;
                    case "--version": Console.WriteLine(Ringbow.Net.Wire.BuildVersion.Line("Ringbow room server")); return 0;
                    default: throw new ArgumentException($"unknown option '{a}'");
                }
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
            {
                Console.Error.WriteLine($"ringbow-server: {ex.Message} (see --help)");
                return 2;
            }
        }

        // The network library reports garbage datagrams on the console by default; the relay counts its own.
        LiteNetLib.NetDebug.Logger = new QuietLibraryLog();
        var manifest = GameManifest.Build();
        if (bench) return Bench.RelayBench.Run(manifest, Console.Out);
        if (fuzz >= 0) return Fuzz.RelayFuzzer.RunCommand(manifest, fuzz, seed, Console.Out);

        RelayHost host;
        try { host = RelayHost.Start(manifest, new RelayOptions { Port = port, BindAddress = bind }, Log); }
        catch (System.Net.Sockets.SocketException ex)
        {
            Console.Error.WriteLine($"ringbow-server: cannot listen on {bind}:{port}: {ex.Message}");
            return 1;
        }
        var done = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Set();
        done.Wait();
        host.Dispose();
        return 0;
    }

    private sealed class QuietLibraryLog : LiteNetLib.INetLogger
    {
        public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args) { }
    }

    private static void Log(string line)
        => Console.WriteLine($"{DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)} {line}");
}
