namespace Ringbow.Relay;

/// <summary>A token bucket: <see cref="TryTake"/> succeeds while tokens last; they refill at a rate up to a cap.</summary>
public struct TokenBucket
{
    private readonly double _rate;
    private readonly double _cap;
    private double _tokens;
    private double _last;

    public TokenBucket(double rate, double cap, double now)
    {
        _rate = rate;
        _cap = cap;
        _tokens = cap;
        _last = now;
    }

    public bool TryTake(double now) => TrySpend(now, 1);

    /// <summary>Takes <paramref name="amount"/> tokens if there are that many.</summary>
    public bool TrySpend(double now, double amount)
    {
        Refill(now);
        if (_tokens < amount) return false;
        _tokens -= amount;
        return true;
    }

    private void Refill(double now)
    {
        if (now > _last) _tokens = Math.Min(_cap, _tokens + (now - _last) * _rate);
        _last = now;
    }
}

/// <summary>A counter that drains at a steady rate: strikes add up, time forgives them.</summary>
public struct LeakyCounter
{
    private readonly double _drain;
    private double _level;
    private double _last;

    public LeakyCounter(double drainPerSecond, double now)
    {
        _drain = drainPerSecond;
        _level = 0;
        _last = now;
    }

    /// <summary>Adds a strike and returns the level after it.</summary>
    public double Add(double now, double amount = 1)
    {
        if (now > _last) _level = Math.Max(0, _level - (now - _last) * _drain);
        _last = now;
        _level += amount;
        return _level;
    }
}
