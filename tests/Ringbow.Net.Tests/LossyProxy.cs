using System.Net;
using System.Net.Sockets;

namespace Ringbow.Net.Tests;

/// <summary>
/// A UDP proxy on loopback that loses and delays packets: each datagram, either way, is dropped
/// with a chance and otherwise held for a random delay. Seeded; pumped by the test's own loop.
/// </summary>
public sealed class LossyProxy : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly Random _rng;
    private readonly double _drop;
    private readonly double _delayMin, _delayMax;
    private readonly Dictionary<EndPoint, Socket> _upstream = new();
    private readonly PriorityQueue<(Socket From, EndPoint To, byte[] Data), double> _held = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly byte[] _buffer = new byte[2048];

    public LossyProxy(int serverPort, int seed, double drop = 0.10, double delayMs = 100, double jitterMs = 20)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _rng = new Random(seed);
        _drop = drop;
        _delayMin = (delayMs - jitterMs) / 1000.0;
        _delayMax = (delayMs + jitterMs) / 1000.0;
        _front = Bound();
    }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;
    public int Dropped { get; private set; }
    public int Passed { get; private set; }

    /// <summary>Which of the clients' datagrams go on to the server (all when null); the rest are dropped.</summary>
    public Func<byte[], bool>? PassUp { get; set; }

    /// <summary>Datagrams the server sent back to the clients.</summary>
    public int FromServer { get; private set; }

    private static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return s;
    }

    /// <summary>Takes in what arrived on either side and sends what is due.</summary>
    public void Pump()
    {
        double now = _clock.Elapsed.TotalSeconds;
        // Client to server: each client gets its own upstream socket, so the server sees one address per client.
        while (TryReceive(_front, out var from, out var data))
        {
            if (!_upstream.TryGetValue(from, out var up)) _upstream[from] = up = Bound();
            if (PassUp is { } pass && !pass(data)) { Dropped++; continue; }
            Hold(up, _server, data, now);
        }
        foreach (var (client, up) in _upstream)
            while (TryReceive(up, out _, out var data))
            {
                FromServer++;
                Hold(_front, client, data, now);
            }
        while (_held.TryPeek(out var item, out double due) && due <= now)
        {
            _held.Dequeue();
            item.From.SendTo(item.Data, item.To);
        }
    }

    private void Hold(Socket from, EndPoint to, byte[] data, double now)
    {
        if (_rng.NextDouble() < _drop) { Dropped++; return; }
        Passed++;
        _held.Enqueue((from, to, data), now + _delayMin + _rng.NextDouble() * (_delayMax - _delayMin));
    }

    private bool TryReceive(Socket s, out EndPoint from, out byte[] data)
    {
        from = new IPEndPoint(IPAddress.Any, 0);
        data = Array.Empty<byte>();
        if (s.Available <= 0) return false;
        try
        {
            int n = s.ReceiveFrom(_buffer, ref from);
            data = _buffer.AsSpan(0, n).ToArray();
            return true;
        }
        catch (SocketException) { return false; }  // e.g. a port-unreachable report; nothing to pass on
    }

    public void Dispose()
    {
        _front.Dispose();
        foreach (var s in _upstream.Values) s.Dispose();
    }
}
