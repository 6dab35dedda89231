using Ringbow.Relay.Manifest;

namespace Ringbow.Relay;

/// <summary>
/// Runs a relay on a thread of its own until disposed: the standalone server's loop, and the relay
/// the game embeds when no server answers on this computer. The relay's state is touched only by that thread.
/// </summary>
public sealed class RelayHost : IEmbeddedRelay
{
    private readonly RelayServer _server;
    private readonly Thread _thread;
    private readonly QueuedLog? _ownLog;
    private volatile bool _stop;

    private RelayHost(RelayServer server, QueuedLog? ownLog)
    {
        _server = server;
        _ownLog = ownLog;
        _thread = new Thread(Run) { IsBackground = true, Name = "relay" };
    }

    /// <summary>
    /// Binds the port (throwing if it is taken) and starts the relay's thread. The log is written from
    /// that thread: give one that never waits (a <see cref="QueuedLog"/>).
    /// </summary>
    public static RelayHost Start(NetworkManifest manifest, RelayOptions options, ILog? log = null, IRoomPlacement? placement = null)
        => Start(manifest, options, log, placement, ownLog: null);

    private static RelayHost Start(NetworkManifest manifest, RelayOptions options, ILog? log, IRoomPlacement? placement, QueuedLog? ownLog)
    {
        var server = new RelayServer(manifest, options, placement, log);
        try { server.Start(); }
        catch
        {
            ownLog?.Dispose();
            throw;
        }
        var host = new RelayHost(server, ownLog);
        host._thread.Start();
        return host;
    }

    /// <summary>
    /// What a game passes to its room client: starts an embedded relay on a port, on all addresses
    /// (so a second computer on the network can join) unless <paramref name="bind"/> says otherwise.
    /// Its lines go to <paramref name="log"/>, marked "server: ", through a queue, so a slow log never holds the relay up.
    /// </summary>
    public static EmbeddedRelayStarter Embedded(NetworkManifest manifest, ILog log, System.Net.IPAddress? bind = null)
        => port =>
        {
            var queued = new QueuedLog(new Marked(log));
            return Start(manifest, new RelayOptions { Port = port, BindAddress = bind ?? System.Net.IPAddress.Any }, queued, null, queued);
        };

    public int Port => _server.Port;

    /// <summary>The relay itself: read its counters only after <see cref="Dispose"/>.</summary>
    public RelayServer Server => _server;

    private void Run()
    {
        PollLoop(_server.Poll, () => _stop);
        _server.Stop();
    }

    /// <summary>
    /// Polls until asked to stop: straight on while there is traffic, spinning briefly after it, then
    /// sleeping a millisecond at a time, so latency stays low under load and an idle relay burns no core.
    /// </summary>
    public static void PollLoop(Func<int> poll, Func<bool> stop)
    {
        int idle = 0;
        while (!stop())
        {
            if (poll() > 0) { idle = 0; continue; }
            if (++idle < 50) Thread.SpinWait(20);
            else Thread.Sleep(1);
        }
    }

    private sealed class Marked(ILog log) : ILog
    {
        public void Write(LogLevel level, string text) => log.Write(level, "server: " + text);
    }

    /// <summary>Stops the relay: its clients are told the server is shutting down, and its last lines are written.</summary>
    public void Dispose()
    {
        _stop = true;
        if (Thread.CurrentThread != _thread) _thread.Join();
        _ownLog?.Close(TimeSpan.FromSeconds(1));
    }
}
