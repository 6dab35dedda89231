using System.Diagnostics;
using System.Net;
using System.Numerics;
using Ringbow.Relay.Manifest;
using Ringbow.Relay.Wire;
using Ringbow.RoomServer.Bench;

namespace Ringbow.RoomServer.Clients;

/// <summary>What the honest pair saw: calls each sent, how many of the other's arrived in order, and the latency.</summary>
public sealed record HonestFigures(int SentA, int SentB, int InOrderAtB, int InOrderAtA, bool Whole, double P50Ms, double P99Ms, double MaxMs)
{
    public override string ToString()
        => System.FormattableString.Invariant($"honest pair: {InOrderAtB}/{SentA} and {InOrderAtA}/{SentB} calls in order, latency p50 {P50Ms:F2} ms p99 {P99Ms:F2} ms max {MaxMs:F1} ms");
}

/// <summary>
/// Two honest players in a room of their own, on a thread of their own: each spawns one object and sends
/// a numbered call on it about a hundred times a second (one in five buffered), stamped with the time,
/// and records the other's calls: their order and how long they took.
/// </summary>
internal sealed class HonestPair : IDisposable
{
    /// <summary>The room the pair meets in, unless told another.</summary>
    public const string RoomName = "honest";

    private readonly Player _a, _b;
    private readonly string _room;
    private readonly Thread _thread;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private volatile bool _sending;
    private volatile bool _stop;
    private volatile bool _ready;
    private volatile string? _failed;

    public HonestPair(IPEndPoint server, NetworkManifest manifest, string room = RoomName)
    {
        _room = room;
        CallCode = (ushort)Enumerable.Range(0, manifest.Calls.Count)
            .First(i => manifest.Calls[i].Args.Count == 2 && manifest.Calls[i].Args.All(t => t == ArgType.Int32));
        _a = new Player(new WireClient(server, manifest.Hash), CallCode, _clock);
        _b = new Player(new WireClient(server, manifest.Hash), CallCode, _clock);
        _thread = new Thread(Run) { IsBackground = true, Name = "honest pair" };
        _thread.Start();
    }

    /// <summary>Waits until both are in the room with the other's object seen; false with the reason if they could not meet.</summary>
    public bool WaitReady(TimeSpan timeout, out string why)
    {
        var sw = Stopwatch.StartNew();
        while (!_ready && _failed is null && sw.Elapsed < timeout) Thread.Sleep(5);
        why = _failed ?? (_ready ? "" : "the honest pair could not meet in time");
        return _ready;
    }

    /// <summary>The call the pair sends: one of two ints (a number and a time).</summary>
    public ushort CallCode { get; }

    public void StartSending() => _sending = true;

    /// <summary>
    /// With sending stopped: a newcomer joins the room and counts the buffered calls replayed to it from
    /// each of the pair, beside how many each sent (one in five).
    /// </summary>
    public (int FromA, int FromB, int SentA, int SentB) ReplayedToLateJoiner(IPEndPoint server, ulong hash)
    {
        int actorA = _a.Client.Actor, actorB = _b.Client.Actor;
        int fromA = 0, fromB = 0;
        using var late = new WireClient(server, hash);
        late.Received = (_, kind, body) =>
        {
            if (kind != MessageKind.CallFrom) return;
            int sender = new WireReader(body).I32();
            if (sender == actorA) fromA++;
            else if (sender == actorB) fromB++;
        };
        late.Connect();
        var sw = Stopwatch.StartNew();
        bool asked = false;
        int wantA = (_a.Sent + 4) / 5, wantB = (_b.Sent + 4) / 5;
        while (sw.Elapsed.TotalSeconds < 3 && !(fromA >= wantA && fromB >= wantB))
        {
            late.Poll();
            if (late.Connected && !asked) { asked = true; late.JoinLobby(); late.JoinRoom(_room); }
            Thread.Sleep(1);
        }
        // A moment more: more than were sent would show too.
        var extra = Stopwatch.StartNew();
        while (extra.Elapsed.TotalSeconds < 0.2) { late.Poll(); Thread.Sleep(1); }
        late.Disconnect();
        return (fromA, fromB, wantA, wantB);
    }
    public void StopSending() => _sending = false;

    /// <summary>Both are still in their room.</summary>
    public bool InRoom => _a.Client.InRoom && _b.Client.InRoom;

    /// <summary>Stops sending, waits for what is on its way, and says what arrived.</summary>
    public HonestFigures Finish(TimeSpan settle)
    {
        _sending = false;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < settle && !(_a.Got >= _b.Sent && _b.Got >= _a.Sent)) Thread.Sleep(5);
        _stop = true;
        _thread.Join();
        var all = new LatencyRecorder();
        all.Merge(_a.Latency);
        all.Merge(_b.Latency);
        int atB = _b.InOrder, atA = _a.InOrder;
        bool whole = atB == _a.Sent && atA == _b.Sent && _a.Strange == 0 && _b.Strange == 0 && _a.Sent > 0 && _b.Sent > 0;
        return new HonestFigures(_a.Sent, _b.Sent, atB, atA, whole, all.PercentileMs(0.5), all.PercentileMs(0.99), all.MaxMs);
    }

    private void Run()
    {
        try
        {
            _a.Client.Connect();
            _b.Client.Connect();
            if (!Meet()) { _failed = "the honest pair could not meet"; return; }
            _ready = true;
            while (!_stop)
            {
                if (_sending) { _a.SendDue(); _b.SendDue(); }
                _a.Client.Poll();
                _b.Client.Poll();
                Thread.Sleep(0);
            }
        }
        catch (Exception ex)
        {
            _failed = "the honest pair failed: " + ex.Message;
        }
    }

    private bool Meet()
    {
        bool Wait(Func<bool> ok)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 10 && !_stop)
            {
                _a.Client.Poll();
                _b.Client.Poll();
                if (ok()) return true;
                Thread.Sleep(1);
            }
            return false;
        }
        if (!Wait(() => _a.Client.Connected && _b.Client.Connected)) return false;
        _a.Client.JoinLobby();
        _a.Client.CreateRoom(_room);
        if (!Wait(() => _a.Client.InRoom)) return false;
        _b.Client.JoinLobby();
        _b.Client.JoinRoom(_room);
        if (!Wait(() => _b.Client.InRoom)) return false;
        _a.Client.Spawn(1, 0, Vector3.Zero);
        _b.Client.Spawn(1, 0, Vector3.One);
        return Wait(() => _a.OtherObject != 0 && _b.OtherObject != 0 && _a.Mine != 0 && _b.Mine != 0);
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        _a.Client.Dispose();
        _b.Client.Dispose();
    }

    private sealed class Player
    {
        private readonly ushort _call;
        private readonly Stopwatch _clock;
        private double _lastSend;
        private int _breaks;

        public Player(WireClient client, ushort call, Stopwatch clock)
        {
            Client = client;
            _call = call;
            _clock = clock;
            client.Received = OnMessage;
        }

        public WireClient Client { get; }
        public LatencyRecorder Latency { get; } = new();
        public int Sent { get; private set; }
        public int Got { get; private set; }
        public int Strange { get; private set; }
        public int OtherObject { get; private set; }
        public int Mine => Client.Spawned.GetValueOrDefault(1u);

        /// <summary>Calls 0, 1, 2, ... of the other that came without a gap, a repeat or a swap (0 after any break).</summary>
        public int InOrder => _breaks == 0 ? Got : 0;

        private long NowUs => _clock.Elapsed.Ticks / (TimeSpan.TicksPerMillisecond / 1000);

        public void SendDue()
        {
            double now = _clock.Elapsed.TotalSeconds;
            if (now - _lastSend < 0.01 || Mine == 0) return;
            _lastSend = now;
            Client.W.Begin(MessageKind.Call).I32(Mine).U16(_call).U8(Sent % 5 == 0 ? (byte)1 : (byte)0).U8(2).I32(Sent).I32((int)(uint)NowUs);
            Client.Send();
            Sent++;
        }

        private void OnMessage(WireClient c, MessageKind kind, ReadOnlySpan<byte> body)
        {
            var r = new WireReader(body);
            switch (kind)
            {
                case MessageKind.Spawned:
                    // The partner's object is the first to come; later members' objects are not its.
                    if (OtherObject == 0) OtherObject = r.I32();
                    break;
                case MessageKind.CallFrom:
                {
                    r.I32();
                    int netId = r.I32();
                    ushort code = r.U16();
                    r.U8();
                    int n = r.I32();
                    uint sentUs = r.U32();
                    // Other members' calls are the room's business; the partner's must be the pair's call.
                    if (netId != OtherObject) return;
                    if (code != _call || r.Failed) { Strange++; return; }
                    if (n != Got) _breaks++;
                    Got++;
                    Latency.Add((int)((uint)NowUs - sentUs));
                    break;
                }
            }
        }
    }
}
