using System.Numerics;
using Ringbow.Relay.Wire;

namespace Ringbow.Net.Client;

/// <summary>
/// Shows a remote copy a little behind its owner: states are placed on the owner's clock, the copy
/// is drawn <c>delay</c> seconds behind the newest, between the two states around that moment, and
/// run on along the last velocity for a short gap when no newer state has come.
/// </summary>
public sealed class Interpolator
{
    private const int Capacity = 32;
    private readonly double[] _times = new double[Capacity];
    private readonly ObjectState[] _states = new ObjectState[Capacity];
    private int _start;
    private int _count;
    private double _offset;

    public int Count => _count;

    private int Index(int i) => (_start + i) % Capacity;

    /// <summary>Adds a state stamped with the owner's clock, received at <paramref name="localTime"/>; older ones than the newest are dropped.</summary>
    public void Add(double senderTime, double localTime, ObjectState state)
    {
        if (_count > 0 && senderTime <= _times[Index(_count - 1)]) return;
        // The offset follows the fastest delivery seen, drifting up slowly if the path gets slower.
        double sample = localTime - senderTime;
        if (_count == 0 || sample < _offset) _offset = sample;
        else _offset += (sample - _offset) * 0.02;
        if (_count == Capacity) { _start = (_start + 1) % Capacity; _count--; }
        int at = Index(_count);
        _times[at] = senderTime;
        _states[at] = state;
        _count++;
    }

    public bool TrySample(double localTime, double delay, double maxExtrapolation, out ObjectState state)
    {
        state = default;
        if (_count == 0) return false;
        double t = localTime - _offset - delay;
        int first = Index(0);
        if (t <= _times[first]) { state = _states[first]; return true; }
        for (int i = 0; i + 1 < _count; i++)
        {
            int a = Index(i), b = Index(i + 1);
            if (t > _times[b]) continue;
            float u = (float)((t - _times[a]) / (_times[b] - _times[a]));
            state = Blend(_states[a], _states[b], u);
            // Forget what is no longer needed.
            _start = a;
            _count -= i;
            return true;
        }
        int last = Index(_count - 1);
        var s = _states[last];
        float gap = (float)Math.Min(t - _times[last], maxExtrapolation);
        state = new ObjectState(s.Position + s.Velocity * gap, s.Rotation, s.Velocity, s.Flags, s.Value);
        return true;
    }

    // Flags and the game's value mean nothing halfway: they switch at the midpoint.
    private static ObjectState Blend(ObjectState a, ObjectState b, float u)
        => new(Vector3.Lerp(a.Position, b.Position, u),
               Quaternion.Slerp(Quaternion.Normalize(a.Rotation), Quaternion.Normalize(b.Rotation), u),
               Vector3.Lerp(a.Velocity, b.Velocity, u),
               u < 0.5f ? a.Flags : b.Flags,
               u < 0.5f ? a.Value : b.Value);
}
