namespace Ringbow.RoomServer.Relay;

/// <summary>Passes at most a number of lines a second to the log, and says how many it held back.</summary>
public sealed class ThrottledLog
{
    private readonly Action<string> _log;
    private readonly int _perSecond;
    private double _windowStart = double.NegativeInfinity;
    private int _inWindow;
    private long _held;

    public ThrottledLog(Action<string> log, int perSecond)
    {
        _log = log;
        _perSecond = perSecond;
    }

    public long Held => _held;

    public void Line(double now, string text)
    {
        if (now - _windowStart >= 1.0)
        {
            if (_held > 0) _log($"({_held} more refusal lines not shown)");
            _held = 0;
            _windowStart = now;
            _inWindow = 0;
        }
        if (_inWindow < _perSecond)
        {
            _inWindow++;
            _log(text);
        }
        else _held++;
    }
}
