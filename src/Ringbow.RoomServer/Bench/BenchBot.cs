using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Ringbow.Relay;
using Ringbow.Relay.Wire;

namespace Ringbow.RoomServer.Bench;

/// <summary>
/// One bench client: a network manager in manual mode, driven by its bench thread. It sends the
/// state of three objects 20 times a second and five calls a second (one in five buffered), each
/// stamped with the bench clock, and records how long the other member's messages took to arrive.
/// </summary>
internal sealed class BenchBot : NetListener
{
    private readonly NetManager _net;
    private readonly ManualUpdateClock _clock = new();
    private readonly Stopwatch _bench;
    private readonly bool _bare;
    private readonly int _index;
    private readonly ushort _callCode;
    private readonly WireWriter _w = new();
    private readonly Random _rng;
    private NetPeer? _peer;
    /// <summary>
    /// Object ids indexed by spawn token minus one; an entry stays 0 until its acknowledgement
    /// arrives.
    /// </summary>
    private readonly int[] _objects = new int[3];
    private int _spawned;
    private double _nextState, _nextCall;
    private int _calls;
    private Vector3 _pos;

    public BenchBot(int index, bool bare, ushort callCode, Stopwatch bench)
    {
        _index = index;
        _bare = bare;
        _callCode = callCode;
        _bench = bench;
        _rng = new Random(index);
        _net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = false, EnableStatistics = true, DisconnectTimeout = 10000 };
        _net.Start(IPAddress.Loopback, IPAddress.IPv6None, 0, manualMode: true);
    }

    public bool Ready => _bare ? _peer?.ConnectionState == ConnectionState.Connected : _spawned == 3;
    public bool Sending { get; set; }
    public bool Recording { get; set; }
    public long Received;
    public LatencyRecorder? Latency;
    public long Bytes => _net.Statistics.BytesSent + _net.Statistics.BytesReceived;

    public void Connect(int port, ulong hash)
        => _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), Handshake.Request(hash));

    /// <summary>
    /// A tick is 100 ns, so the divisor is 10: 25,000 ticks give 2,500 µs.
    /// </summary>
    private long NowUs => (long)(_bench.Elapsed.Ticks / (TimeSpan.TicksPerMillisecond / 1000));

    /// <summary>Polls, sends what is due; returns true if it did anything.</summary>
    public bool Turn()
    {
        _net.PollEvents();
        bool busy = false;
        double now = _bench.Elapsed.TotalSeconds;
        if (Sending && Ready)
        {
            // A late turn does not replay the missed sends. Due at 1.00 and run at 1.02, the next
            // is due at 1.05; run at 1.30, it is due at 1.30, so only one follows at once.
            if (now >= _nextState) { _nextState = Math.Max(now, _nextState + 0.05); SendState(); busy = true; }
            if (now >= _nextCall) { _nextCall = Math.Max(now, _nextCall + 0.2); SendCall(); busy = true; }
        }
        _net.ManualUpdate(_clock.NextElapsedMs());
        return busy;
    }

    public void StartSending()
    {
        double now = _bench.Elapsed.TotalSeconds;
        // A random first delay within one period spreads the bots' sends; seeding by index repeats
        // the same delays for a bot.
        _nextState = now + _rng.NextDouble() * 0.05;
        _nextCall = now + _rng.NextDouble() * 0.2;
        Sending = true;
    }

    private void SendState()
    {
        _pos.X += 0.1f;
        _w.Begin(MessageKind.State).U32((uint)NowUs).U8(3);
        for (int i = 0; i < 3; i++)
        {
            // With the bare relay nothing is spawned, so ids 1 to 3 fill in and the message keeps
            // its size.
            _w.I32(_objects[i] == 0 ? i + 1 : _objects[i]);
            new ObjectState(_pos + new Vector3(0, i, 0), Quaternion.Identity, Vector3.UnitX, (byte)i).Write(_w);
        }
        _peer?.Send(_w.Buffer, 0, _w.Length, DeliveryMethod.Sequenced);
    }

    private void SendCall()
    {
        // Calls 0, 5, 10 and so on are buffered. The increment happens here, so the number written
        // at the end of the message starts at 1.
        bool buffered = _calls++ % 5 == 0;
        _w.Begin(MessageKind.Call).I32(_objects[0] == 0 ? 1 : _objects[0]).U16(_callCode).U8(buffered ? (byte)1 : (byte)0)
            .U8(2).I32((int)(uint)NowUs).I32(_calls);
        _peer?.Send(_w.Buffer, 0, _w.Length, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Sends whatever the shared writer holds, so each message must be begun and filled just before
    /// this.
    /// </summary>
    private void SendReliable() => _peer?.Send(_w.Buffer, 0, _w.Length, DeliveryMethod.ReliableOrdered);

    public override void OnPeerConnected(NetPeer peer)
    {
        if (_bare) return;
        _w.Begin(MessageKind.JoinLobby);
        SendReliable();
        string room = $"bench {_index / 2}";
        // Bots 6 and 7 both use "bench 3": the even one creates it, the odd one joins.
        _w.Begin(_index % 2 == 0 ? MessageKind.CreateRoom : MessageKind.JoinRoom).Name(room);
        SendReliable();
    }

    public override void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        var d = reader.GetRemainingBytesSpan();
        if (d.IsEmpty) return;
        var r = new WireReader(d[1..]);
        switch ((MessageKind)d[0])
        {
            case MessageKind.JoinFailed:
                // The creator is not there yet: try again.
                _w.Begin(MessageKind.JoinRoom).Name($"bench {_index / 2}");
                SendReliable();
                break;
            case MessageKind.RoomJoined:
                // Tokens start at 1 and come back in the acknowledgement, which tells which slot
                // the new id belongs to.
                for (uint t = 1; t <= 3; t++)
                {
                    _w.Begin(MessageKind.Spawn).U32(t).U16(0).Vec3(Vector3.Zero).Quat(Quaternion.Identity);
                    SendReliable();
                }
                break;
            case MessageKind.SpawnAck:
            {
                uint token = r.U32();
                int id = r.I32();
                if (token is >= 1 and <= 3) { _objects[token - 1] = id; _spawned++; }
                break;
            }
            // The fields ahead of the time stamp are read only to reach it, so these reads must
            // follow the message's layout.
            case MessageKind.CallFrom: r.I32(); r.I32(); r.U16(); r.U8(); Stamp(r.U32()); break;
            case MessageKind.StateFrom: r.I32(); Stamp(r.U32()); break;
            // The bare relay passes the client's own messages on as they are.
            case MessageKind.Call: if (_bare) { r.I32(); r.U16(); r.U8(); r.U8(); Stamp(r.U32()); } break;
            case MessageKind.State: if (_bare) Stamp(r.U32()); break;
        }
    }

    private void Stamp(uint sentUs)
    {
        if (!Recording) return;
        Received++;
        uint now = (uint)NowUs;
        // Unsigned subtraction stays right when the 32-bit microsecond count wraps, after about 71
        // minutes: sent at 4,294,967,290 and received at 10 gives 16. Sender and receiver must
        // share one stopwatch.
        Latency?.Add((int)(now - sentUs));
    }


    public void Stop() => _net.Stop(false);
}

/// <summary>Relay latencies in microseconds, bucketed by 10 µs up to 100 ms (longer ones count as 100 ms), and the longest.</summary>
internal sealed class LatencyRecorder
{
    private readonly long[] _buckets = new long[10_001];
    private int _maxUs;
    public long Count;

    public double MaxMs => _maxUs / 1000.0;

    public void Add(int us)
    {
        int b = Math.Clamp(us / 10, 0, _buckets.Length - 1);
        _buckets[b]++;
        Count++;
        if (us > _maxUs) _maxUs = us;
    }

    public void Merge(LatencyRecorder o)
    {
        for (int i = 0; i < _buckets.Length; i++) _buckets[i] += o._buckets[i];
        Count += o.Count;
        _maxUs = Math.Max(_maxUs, o._maxUs);
    }

    public double PercentileMs(double p)
    {
        // The rank is rounded up: the median of 101 samples is the 51st. The answer is the middle
        // of the bucket holding it, so bucket 5 gives 0.055 ms. With no samples the rank is 0 and
        // the result is NaN.
        long want = (long)Math.Ceiling(Count * p);
        long seen = 0;
        for (int i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= want && want > 0) return (i * 10 + 5) / 1000.0;
        }
        return double.NaN;
    }
}
