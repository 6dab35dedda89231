/*
 * Keeps plain, unsynchronised tallies and formats them as one line of text. Refusals are counted
 * per reason, and their total is summed when asked for, so the two cannot drift apart. The numbers
 * open now are not derived here: the caller passes them to Line.
 */
using System.Text;
using Ringbow.Relay.Wire;

namespace Ringbow.Relay;

/// <summary>What the relay has done since it started. Read on the relay's thread (or after it stopped).</summary>
public sealed class RelayCounters
{
    /// <summary>
    /// One slot for each value a byte can hold, so indexing with a reason cast to byte cannot run
    /// out of range.
    /// </summary>
    private readonly long[] _refused = new long[256];

    public long Connections;
    public long HandshakesRefused;
    public long Disconnects;
    public long Kicked;
    public long MessagesIn;
    public long MessagesRelayed;
    public long Malformed;
    public long RateDropped;
    public long HandlerErrors;
    public long RoomsOpened;
    public long RoomsClosed;

    /// <summary>Messages refused for a reason (well formed but not allowed).</summary>
    public long Refused(Reason r) => _refused[(byte)r];
    public long RefusedTotal => _refused.Sum();

    internal void CountRefusal(Reason r) => _refused[(byte)r]++;

    public string Line(int connectionsNow, int roomsNow)
    {
        var sb = new StringBuilder();
        sb.Append($"counters: connections {connectionsNow} (total {Connections}, handshakes refused {HandshakesRefused}, kicked {Kicked}), ");
        sb.Append($"rooms {roomsNow} (opened {RoomsOpened}, closed {RoomsClosed}), ");
        sb.Append($"messages in {MessagesIn}, relayed {MessagesRelayed}, malformed {Malformed}, rate-dropped {RateDropped}, refused {RefusedTotal}");
        // Walks the slots in reason order and prints the ones above zero, so a quiet relay's line
        // stays short.
        for (int i = 0; i < _refused.Length; i++)
            if (_refused[i] > 0) sb.Append($"; {Reasons.Text((Reason)i)}: {_refused[i]}");
        if (HandlerErrors > 0) sb.Append($"; handler errors {HandlerErrors}");
        // Invariant formatting keeps the decimal point whatever the machine's culture. Passing
        // false reads the heap size without forcing a collection.
        sb.Append(System.FormattableString.Invariant($"; managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB, {GC.CollectionCount(0)} collections"));
        return sb.ToString();
    }
}
