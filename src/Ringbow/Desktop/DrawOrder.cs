using System.Runtime.InteropServices;

namespace Ringbow.Desktop;

/// <summary>
/// The order the world's sprites and texts are drawn in: by sorting order, then far to near, then in the
/// order they were added. Each entry becomes one number where its sorting order fits in 16 bits (it always
/// does in the game), and numbers sort many times faster than entries compared field by field.
/// </summary>
public sealed class DrawOrder
{
    private readonly List<(int Order, float Distance)> _entries = new();
    private ulong[] _keys = new ulong[128];
    private int[] _sorted = new int[128];

    public int Count => _entries.Count;

    public void Clear() => _entries.Clear();

    /// <param name="distance">From the camera (squared will do); not negative.</param>
    public void Add(int order, float distance) => _entries.Add((order, distance));

    /// <summary>The entries' indices, in drawing order.</summary>
    public ReadOnlySpan<int> Sorted()
    {
        int n = _entries.Count;
        if (_keys.Length < n)
        {
            _keys = new ulong[n * 2];
            _sorted = new int[n * 2];
        }
        bool keyed = n <= ushort.MaxValue + 1;
        for (int i = 0; i < n && keyed; i++)
        {
            var (order, distance) = _entries[i];
            keyed = order is >= short.MinValue and <= short.MaxValue;
            // Order up, distance down (its bits, inverted), index up.
            _keys[i] = ((ulong)(ushort)(order - short.MinValue) << 48) | ((ulong)~BitConverter.SingleToUInt32Bits(distance) << 16) | (ushort)i;
            _sorted[i] = i;
        }
        if (keyed) Array.Sort(_keys, _sorted, 0, n);
        else
        {
            for (int i = 0; i < n; i++) _sorted[i] = i;
            _sorted.AsSpan(0, n).Sort(new ByFields(CollectionsMarshal.AsSpan(_entries).ToArray()));
        }
        return _sorted.AsSpan(0, n);
    }

    private readonly struct ByFields((int Order, float Distance)[] entries) : IComparer<int>
    {
        public int Compare(int a, int b)
        {
            var (x, y) = (entries[a], entries[b]);
            return x.Order != y.Order ? x.Order.CompareTo(y.Order)
                : x.Distance != y.Distance ? y.Distance.CompareTo(x.Distance)
                : a.CompareTo(b);
        }
    }
}
