using System.Reflection;

namespace Ringbow.Platform;

/// <summary>
/// Delayed and repeating calls on the world's clock, ordered by due time and then by the order they
/// were asked for. Each call belongs to a component (or, for delayed destroys, an object); destroying
/// the owner or unloading the scene ends it. A call never runs in the frame that asked for it.
/// </summary>
public sealed class TimerQueue
{
    private const double Epsilon = 1e-5;

    private struct Entry
    {
        public double Due;
        public long Seq;
        public long Frame;
        public Component? Owner;
        public SceneObject? DestroyTarget;
        public Action<Component>? Call;
        public string Method;
        public double Interval; // < 0: once
        public int Epoch;
    }

    private readonly PriorityQueue<Entry, (double, long)> _queue = new();
    private readonly Dictionary<(Type, string), Action<Component>> _methods = new();
    private readonly HashSet<Type> _prepared = new();
    private readonly Dictionary<Component, int> _epochs = new(ReferenceEqualityComparer.Instance);
    private readonly World _world;
    private long _seq;

    internal TimerQueue(World world) => _world = world;

    public int Count => _queue.Count;

    internal void Schedule(Component owner, string method, float delay, float interval)
    {
        var call = Resolve(owner.GetType(), method);
        Push(new Entry
        {
            Due = _world.Time + Math.Max(0f, delay),
            Owner = owner,
            Call = call,
            Method = method,
            Interval = interval,
            Epoch = EpochOf(owner),
        });
    }

    internal void ScheduleDestroy(SceneObject target, float delay)
        => Push(new Entry { Due = _world.Time + Math.Max(0f, delay), DestroyTarget = target, Method = "", Interval = -1 });

    private void Push(Entry e)
    {
        e.Seq = _seq++;
        e.Frame = _world.FrameCount;
        _queue.Enqueue(e, (e.Due, e.Seq));
    }

    private int EpochOf(Component c) => _epochs.TryGetValue(c, out int e) ? e : 0;

    internal void Cancel(Component owner, string? method)
    {
        if (method is null)
        {
            _epochs[owner] = EpochOf(owner) + 1;
            return;
        }
        // Rare: rebuild the queue without that owner's calls of that method.
        var keep = new List<(Entry, (double, long))>();
        while (_queue.TryDequeue(out var e, out var p))
            if (!(e.Owner == owner && e.Method == method)) keep.Add((e, p));
        foreach (var (e, p) in keep) _queue.Enqueue(e, p);
    }

    internal bool IsPending(Component owner, string method)
    {
        int epoch = EpochOf(owner);
        foreach (var (e, _) in _queue.UnorderedItems)
            if (e.Owner == owner && e.Method == method && e.Epoch == epoch && !owner.Object.IsDestroyed) return true;
        return false;
    }

    /// <summary>Runs every call due at the current time that was asked for in an earlier frame.</summary>
    internal void RunDue()
    {
        double now = _world.Time + Epsilon;
        long frame = _world.FrameCount;
        long seqLimit = _seq;
        while (_queue.TryPeek(out var e, out _) && e.Due <= now)
        {
            if (e.Frame >= frame || e.Seq >= seqLimit) break;
            _queue.Dequeue();
            if (e.DestroyTarget is not null)
            {
                if (!e.DestroyTarget.IsDestroyed) _world.Destroy(e.DestroyTarget);
                continue;
            }
            var owner = e.Owner!;
            if (owner.Object.IsDestroyed || e.Epoch != EpochOf(owner)) continue;
            if (e.Interval >= 0)
            {
                e.Due += Math.Max(e.Interval, _world.FrameTime);
                e.Seq = _seq++;
                _queue.Enqueue(e, (e.Due, e.Seq));
            }
            _world.Guard(owner, e.Method, e.Call!);
        }
    }

    /// <summary>Drops every pending call (scene unload).</summary>
    internal void Clear()
    {
        _queue.Clear();
        _epochs.Clear();
    }

    internal void Forget(Component c) => _epochs.Remove(c);

    /// <summary>
    /// Looks up, once for each component type, every method of the type a delayed call could name, when
    /// the first component of that type wakes: the first call of each later allocates nothing.
    /// </summary>
    internal void Prepare(Type type)
    {
        if (!_prepared.Add(type)) return;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var mi in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (Callable(mi) && !_methods.ContainsKey((type, mi.Name))) Resolve(type, mi.Name);
    }

    private static bool Callable(MethodInfo mi)
        => mi.ReturnType == typeof(void) && mi.GetParameters().Length == 0 && !mi.IsGenericMethodDefinition && !mi.IsSpecialName && !mi.IsAbstract;

    private Action<Component> Resolve(Type type, string method)
    {
        if (_methods.TryGetValue((type, method), out var call)) return call;
        MethodInfo? mi = null;
        for (Type? t = type; t is not null && mi is null; t = t.BaseType)
            mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: Type.EmptyTypes, modifiers: null);
        if (mi is null || mi.ReturnType != typeof(void))
            throw new ArgumentException($"{type.Name} has no parameterless method '{method}' without a result to call later.", nameof(method));
        var make = typeof(TimerQueue).GetMethod(nameof(MakeCall), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(mi.DeclaringType!);
        call = (Action<Component>)make.Invoke(null, new object[] { mi })!;
        _methods[(type, method)] = call;
        return call;
    }

    private static Action<Component> MakeCall<T>(MethodInfo mi) where T : Component
    {
        var open = mi.CreateDelegate<Action<T>>();
        return c => open((T)c);
    }
}
