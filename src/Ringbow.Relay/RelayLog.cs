
namespace Ringbow.Relay;

/// <summary>The kinds of line the relay writes; each kind has its own share of the log.</summary>
public enum RelayLine { Listening, Connection, Room, Refusal, Kick, Counters }

/// <summary>
/// The relay's log: at most a number of lines of each kind a second reach it, and when a kind's second
/// is over one line says how many of that kind were held back. Ask <see cref="Take"/> before making a
/// line's text, so a flood costs no formatting.
/// </summary>
public sealed class RelayLog
{
    private readonly ILog _log;
    private readonly int _perSecond;
    private readonly Window[] _windows = new Window[Enum.GetValues<RelayLine>().Length];

    private struct Window
    {
        public double Start;
        public int Written;
        public long Held;
    }

    public RelayLog(ILog log, int perSecond)
    {
        _log = log;
        _perSecond = perSecond;
        for (int i = 0; i < _windows.Length; i++) _windows[i].Start = double.NegativeInfinity;
    }

    public ILog Inner => _log;

    /// <summary>Lines held back so far, of every kind.</summary>
    public long Held { get; private set; }

    /// <summary>True when a line of this kind may be written now; false counts it as held back.</summary>
    public bool Take(RelayLine kind, double now)
    {
        ref var w = ref _windows[(int)kind];
        if (now - w.Start >= 1.0)
        {
            if (w.Held > 0) _log.Warning($"({w.Held} more {Word(kind)} lines not shown)");
            w.Held = 0;
            w.Start = now;
            w.Written = 0;
        }
        if (w.Written < _perSecond)
        {
            w.Written++;
            return true;
        }
        w.Held++;
        Held++;
        return false;
    }

    /// <summary>Writes a line of a kind if its share allows.</summary>
    public void Write(RelayLine kind, double now, LogLevel level, string text)
    {
        if (Take(kind, now)) _log.Write(level, text);
    }

    private static string Word(RelayLine kind) => kind switch
    {
        RelayLine.Listening => "start",
        RelayLine.Connection => "connection",
        RelayLine.Room => "room",
        RelayLine.Refusal => "refusal",
        RelayLine.Kick => "disconnect",
        _ => "counter",
    };
}
