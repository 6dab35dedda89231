using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Serilog;
using RelayLevel = Ringbow.Logging.LogLevel;
using MelLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Ringbow.RoomServer.Logging;

/// <summary>
/// The server's log, through Microsoft.Extensions.Logging: one line per entry on standard output and,
/// when a file is named, in a size-limited rolling file. Levels come from the usual configuration: the
/// "Logging" section of ringbow-server.json beside the server (or of --config FILE), environment
/// variables prefixed RINGBOW_SERVER_ (RINGBOW_SERVER_Logging__LogLevel__Default=Warning), then the
/// command line's --log-level and --log-file.
/// </summary>
public sealed class ServerLog : IDisposable
{
    public const string Category = "Ringbow.RoomServer";
    public const string ConfigFileName = "ringbow-server.json";
    public const string EnvironmentPrefix = "RINGBOW_SERVER_";

    /// <summary>Size of one log file before the next is started, and how many are kept.</summary>
    public const long FileSizeLimit = 64L * 1024 * 1024;
    public const int KeptFiles = 5;

    private readonly ILoggerFactory _factory;

    private ServerLog(ILoggerFactory factory, string? file)
    {
        _factory = factory;
        File = file;
        Writer = new MelLog(factory.CreateLogger(Category));
        Queue = new Relay.QueuedLog(Writer);
    }

    /// <summary>The queue the relay writes to; its writer thread hands the lines on.</summary>
    public Relay.QueuedLog Queue { get; }

    /// <summary>The log underneath the queue (for lines written when the relay is not running).</summary>
    public ILog Writer { get; }

    public string? File { get; }

    /// <summary>The log as configured; throws <see cref="InvalidDataException"/> for a configuration file that cannot be read.</summary>
    public static ServerLog Create(string? configFile, string? level, string? file)
    {
        var overrides = new Dictionary<string, string?>();
        if (level is not null) overrides["Logging:LogLevel:Default"] = level;
        if (file is not null) overrides["Logging:File:Path"] = file;
        var builder = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Information" })
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, ConfigFileName), optional: true);
        if (configFile is not null) builder.AddJsonFile(Path.GetFullPath(configFile), optional: false);
        IConfiguration config;
        try
        {
            config = builder.AddEnvironmentVariables(EnvironmentPrefix).AddInMemoryCollection(overrides).Build();
        }
        catch (Exception ex) when (ex is FileNotFoundException or FormatException or InvalidDataException or IOException)
        {
            throw new InvalidDataException($"the configuration cannot be read: {ex.Message}", ex);
        }
        var logging = config.GetSection("Logging");
        string? path = logging["File:Path"];
        var factory = LoggerFactory.Create(b =>
        {
            b.AddConfiguration(logging);
            b.AddConsole(o => o.FormatterName = LineFormatter.FormatterName);
            b.AddConsoleFormatter<LineFormatter, ConsoleFormatterOptions>();
            if (!string.IsNullOrEmpty(path))
            {
                var serilog = new LoggerConfiguration().MinimumLevel.Verbose()
                    .WriteTo.File(path, outputTemplate: "{Timestamp:yyyy-MM-ddTHH:mm:ss.fffzzz} {Level:w4} {Message:lj}{NewLine}",
                        fileSizeLimitBytes: FileSizeLimit, rollOnFileSizeLimit: true, retainedFileCountLimit: KeptFiles)
                    .CreateLogger();
                b.AddSerilog(serilog, dispose: true);
            }
        });
        return new ServerLog(factory, string.IsNullOrEmpty(path) ? null : path);
    }

    /// <summary>Writes what is queued and closes the providers, within <paramref name="timeout"/> in all.</summary>
    public void Close(TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Queue.Close(timeout * 0.5);
        var rest = timeout - sw.Elapsed;
        var closing = new Thread(() => _factory.Dispose()) { IsBackground = true, Name = "log close" };
        closing.Start();
        closing.Join(rest > TimeSpan.Zero ? rest : TimeSpan.Zero);
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(1.5));

    /// <summary>The relay's three levels as the logging framework's: its debug lines (connections, rooms, counters) are the server's information.</summary>
    private sealed class MelLog(Microsoft.Extensions.Logging.ILogger logger) : ILog
    {
        public void Write(RelayLevel level, string text)
        {
            var l = level switch { RelayLevel.Error => MelLevel.Error, RelayLevel.Warning => MelLevel.Warning, _ => MelLevel.Information };
            if (logger.IsEnabled(l)) logger.Log(l, default, text, null, static (line, _) => line);
        }
    }
}
