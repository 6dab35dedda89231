using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Ringbow.Platform.Physics;

/// <summary>
/// Rigid-body physics of one world, on Jitter2. Steps at a fixed length; after each step it reports
/// contact begin, stay and end and trigger enter, stay and exit to the components of both objects,
/// ordered by the colliders' creation. Bodies appear and disappear at the end of a frame.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private JWorld _jw;
    private readonly Dictionary<SceneObject, BodyLink> _links = new(ReferenceEqualityComparer.Instance);
    private readonly List<BodyLink> _linkList = new();
    private readonly HashSet<SceneObject> _dirty = new(ReferenceEqualityComparer.Instance);
    private readonly PairFilter _filter;
    private readonly TriggerPairFilter _tagFilter;
    // Tags are numbered as they are first met, so the pair filters compare numbers.
    private readonly Dictionary<string, int> _tagIds = new(StringComparer.Ordinal);
    private readonly HashSet<long> _ignoredTriggerTags = new();
    private readonly HookTypes _hookTypes = new();
    // The pairs of this step and the last, with room for a crowded level's from the start: growing
    // them in play would allocate.
    private const int PairRoom = 256;
    private Dictionary<long, (Collider A, Collider B)> _trigNow = new(PairRoom), _trigPrev = new(PairRoom);
    private Dictionary<long, (Collider A, Collider B)> _contNow = new(PairRoom), _contPrev = new(PairRoom);
    private readonly List<long> _keys = new(PairRoom);
    private readonly HashSet<ulong> _rayExclude = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _nextColliderId = 1;
    private readonly FastBodySweep _sweep;

    internal PhysicsWorld(World world)
    {
        PhysicsLibrary.Check(PhysicsLibrary.LoadedVersion);
        _world = world;
        _filter = new PairFilter(this);
        _tagFilter = new TriggerPairFilter(this);
        _sweep = new FastBodySweep(this);
        _rayPre = RayPre;
        _jw = NewWorld();
    }

    public Vector3 Gravity
    {
        get => _jw.Gravity.ToV();
        set => _jw.Gravity = value.ToJ();
    }

    internal float StepLength => _world.PhysicsStep;

    /// <summary>Number of bodies in the simulation.</summary>
    public int BodyCount => _jw.RigidBodies.Count;

    private JWorld NewWorld()
    {
        var jw = new JWorld
        {
            AllowDeactivation = false,
            NarrowPhaseFilter = _filter,
            BroadPhaseFilter = _tagFilter,
        };
        // One substep (the library's default): the solver's share of a crowded step halves, and the
        // corner turns, the truck's bounce and a crowd's stacking hold as with two.
        jw.SubstepCount = 1;
        // The regular solver's order follows the library's hash sets, whose hashes are seeded per
        // process; this one sorts contacts into a repeatable order, so a seed repeats a run.
        jw.SolveMode = Jitter2.SolveMode.Deterministic;
        // The broad phase grows a moving body's box by a random share, drawn from a generator each of
        // the library's worlds seeds alike: every world draws the same shares, in any process, on the
        // pinned version (PhysicsLibrary).
        jw.DynamicTree.Filter = KeepsPair;
        return jw;
    }

    /// <summary>
    /// Overlaps of a trigger between objects tagged <paramref name="tagA"/> and <paramref name="tagB"/> (either way round)
    /// are neither tested nor reported. Solid contacts between them are kept.
    /// </summary>
    public void IgnoreTriggerPairs(string tagA, string tagB)
    {
        int a = TagId(tagA), b = TagId(tagB);
        _ignoredTriggerTags.Add(TagPair(a, b));
        _ignoredTriggerTags.Add(TagPair(b, a));
        // Setting the tree's filter again sorts out the pairs it already holds.
        _jw.DynamicTree.Filter = KeepsPair;
    }

    internal int TagId(string tag)
    {
        if (!_tagIds.TryGetValue(tag, out int id)) _tagIds[tag] = id = _tagIds.Count;
        return id;
    }

    private static long TagPair(int a, int b) => ((long)a << 32) | (uint)b;

    private bool IgnoresTriggers(int tagA, int tagB) => _ignoredTriggerTags.Count > 0 && _ignoredTriggerTags.Contains(TagPair(tagA, tagB));

    // Pairs the broad phase never needs to hold: shapes of one body, and triggers between tags that ignore each other.
    private bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody.Tag: BodyLink la } sa || proxyB is not RigidBodyShape { RigidBody.Tag: BodyLink lb } sb)
            return JWorld.DefaultDynamicTreeFilter(proxyA, proxyB);
        if (la == lb) return false;
        if (_ignoredTriggerTags.Count == 0 || la.OwnerOf(sa) is not { } a || lb.OwnerOf(sb) is not { } b) return true;
        return !(a.IsTrigger || b.IsTrigger) || !IgnoresTriggers(la.TagId, lb.TagId);
    }

    // ---- structure ----

    internal void Track(SceneObject obj) => _dirty.Add(obj);
    internal void Untrack(SceneObject obj) => _dirty.Add(obj);
    internal void MarkDirty(SceneObject obj) => _dirty.Add(obj);

    internal void TagChanged(SceneObject obj)
    {
        if (_links.TryGetValue(obj, out var link)) link.RefreshPairs();
    }

    /// <summary>Creates, refreshes and removes bodies asked for during the frame.</summary>
    internal void FlushStructural()
    {
        if (_dirty.Count == 0) return;
        foreach (var obj in _dirty)
        {
            _links.TryGetValue(obj, out var link);
            if (obj.IsDestroyed || obj.DestroyPending && !obj.Live)
            {
                if (link is not null) { link.Destroy(); _links.Remove(obj); _linkList.Remove(link); }
                continue;
            }
            if (link is null)
            {
                link = new BodyLink(obj, this, _jw);
                _links[obj] = link;
                InsertSorted(link);
            }
            link.Rescan();
            // Looked up now, while the body is made, rather than at its first overlap in play.
            link.HooksOf(_hookTypes);
            foreach (var c in link.Colliders) if (c.Id == 0) c.Id = _nextColliderId++;
            link.SyncIn();
        }
        _dirty.Clear();
    }

    private void InsertSorted(BodyLink link)
    {
        int i = _linkList.Count;
        while (i > 0 && _linkList[i - 1].Obj.InstanceId > link.Obj.InstanceId) i--;
        _linkList.Insert(i, link);
    }

    internal void Clear()
    {
        // The library's world goes with its bodies: the old scene's components stop reading them.
        foreach (var link in _linkList) link.Forget();
        _links.Clear();
        _linkList.Clear();
        _dirty.Clear();
        _trigNow.Clear(); _trigPrev.Clear(); _contNow.Clear(); _contPrev.Clear();
        _jw.Dispose();
        _jw = NewWorld();
    }

    internal void DropPairsOf(BodyLink link)
    {
        Drop(_trigPrev, link.Obj);
        Drop(_contPrev, link.Obj);
    }

    private void Drop(Dictionary<long, (Collider A, Collider B)> pairs, SceneObject obj)
    {
        _keys.Clear();
        foreach (var (k, p) in pairs)
            if (p.A.Object == obj || p.B.Object == obj) _keys.Add(k);
        foreach (var k in _keys) pairs.Remove(k);
    }

    // ---- stepping ----

    internal void Step(float dt)
    {
        FlushStructural();
        // Links may be rebuilt while syncing; iterate by index over a stable list.
        for (int i = 0; i < _linkList.Count; i++) _linkList[i].SyncIn();
        for (int i = 0; i < _linkList.Count; i++) _linkList[i].BeginStep();
        _trigNow.Clear();
        _contNow.Clear();
        _sweep.Before(_linkList, dt);
        if (!TryStep(dt)) return;
        for (int i = 0; i < _linkList.Count; i++) _linkList[i].EndStep();
        _sweep.After(_linkList);
        for (int i = 0; i < _linkList.Count; i++) _linkList[i].SyncOut();
        Report(_contNow, _contPrev, trigger: false);
        Report(_trigNow, _trigPrev, trigger: true);
        (_trigNow, _trigPrev) = (_trigPrev, _trigNow);
        (_contNow, _contPrev) = (_contPrev, _contNow);
    }

    // The library should never throw from a step; if it does, the bodies go back to where they
    // were before it and the frame goes on without this step's reports.
    private bool TryStep(float dt)
    {
        try
        {
            _jw.Step(dt, false);
            return true;
        }
        catch (Exception ex)
        {
            _world.ReportError("error in a physics step", ex);
            for (int i = 0; i < _linkList.Count; i++) _linkList[i].RestoreLastState();
            _trigNow.Clear();
            _contNow.Clear();
            return false;
        }
    }

    /// <summary>Refuses a non-finite value for an object's body: logged once per object and kind, always counted.</summary>
    internal void Refuse(SceneObject obj, string kind, string detail)
        => _world.ReportFault(obj.Name + "/" + kind, $"non-finite {kind} for '{obj.Name}': {detail}");

    private void Report(Dictionary<long, (Collider A, Collider B)> now, Dictionary<long, (Collider A, Collider B)> prev, bool trigger)
    {
        _keys.Clear();
        foreach (var k in now.Keys) _keys.Add(k);
        _keys.Sort();
        foreach (var k in _keys)
        {
            var (a, b) = now[k];
            if (!Alive(a) || !Alive(b)) continue;
            int kind = prev.ContainsKey(k) ? 1 : 0;
            Deliver(a, b, trigger, kind);
        }
        _keys.Clear();
        foreach (var k in prev.Keys) if (!now.ContainsKey(k)) _keys.Add(k);
        _keys.Sort();
        foreach (var k in _keys)
        {
            var (a, b) = prev[k];
            if (!Alive(a) || !Alive(b)) continue;
            Deliver(a, b, trigger, 2);
        }
    }

    private static bool Alive(Collider c) => !c.Object.IsDestroyed && c.Object.ActiveInHierarchy;

    private void Deliver(Collider a, Collider b, bool trigger, int kind)
    {
        var hook = HookTypes.For(trigger, kind);
        DeliverTo(a, b, hook);
        DeliverTo(b, a, hook);
    }

    // Made with the type: a lambda's delegate is otherwise made on its first call, in play.
    private static readonly Action<Component, Collider> TriggerEnterCall = static (x, o) => x.OnTriggerEnter(o),
        TriggerStayCall = static (x, o) => x.OnTriggerStay(o),
        TriggerExitCall = static (x, o) => x.OnTriggerExit(o),
        ContactBeginCall = static (x, o) => x.OnContactBegin(o),
        ContactStayCall = static (x, o) => x.OnContactStay(o),
        ContactEndCall = static (x, o) => x.OnContactEnd(o);

    // Only components that override the hook are called: the others would run an empty method.
    private void DeliverTo(Collider mine, Collider other, Hooks hook)
    {
        if (mine.Link is not { } link || (link.HooksOf(_hookTypes) & hook) == 0) return;
        var comps = mine.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || (_hookTypes.Of(c.GetType()) & hook) == 0) continue;
            switch (hook)
            {
                case Hooks.TriggerEnter: _world.Guard(c, "trigger enter", TriggerEnterCall, other); break;
                case Hooks.TriggerStay: _world.Guard(c, "trigger stay", TriggerStayCall, other); break;
                case Hooks.TriggerExit: _world.Guard(c, "trigger exit", TriggerExitCall, other); break;
                case Hooks.ContactBegin: _world.Guard(c, "contact begin", ContactBeginCall, other); break;
                case Hooks.ContactStay: _world.Guard(c, "contact stay", ContactStayCall, other); break;
                default: _world.Guard(c, "contact end", ContactEndCall, other); break;
            }
        }
    }

    internal DynamicTree Tree => _jw.DynamicTree;

    /// <summary>
    /// A trigger overlap that a fast body's sweep found between two steps, reported as the step's own
    /// overlaps are. One that was there at the sweep's start and already reported is ending, not beginning.
    /// </summary>
    internal void SweptOverlap(Collider a, Collider b, bool atStart)
    {
        if (a.Object == b.Object || (!a.IsTrigger && !b.IsTrigger)) return;
        if (IgnoresTriggers(TagId(a.Object.Tag), TagId(b.Object.Tag))) return;
        long key = PairKey(a, b);
        if (atStart && _trigPrev.ContainsKey(key)) return;
        _trigNow[key] = a.Id < b.Id ? (a, b) : (b, a);
    }

    private static long PairKey(Collider a, Collider b)
        => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private sealed class PairFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld _pw;
        public PairFilter(PhysicsWorld pw) => _pw = pw;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (BodyLink.Owner(shapeA) is not { } a || BodyLink.Owner(shapeB) is not { } b) return true;
            if (a.Object == b.Object) return false;
            var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
            long key = PairKey(a, b);
            if (a.IsTrigger || b.IsTrigger)
            {
                if (penetration >= 0f) _pw._trigNow[key] = (lo, hi);
                return false;
            }
            if (penetration >= -0.01f) _pw._contNow[key] = (lo, hi);
            return true;
        }
    }

    /// <summary>
    /// Pairs with a trigger are settled here, before the library's narrow phase: skipped when neither
    /// object has a trigger hook, else tested for overlap alone (a trigger needs no depth or contact
    /// points) and recorded. Solid pairs go on to the library. The library also asks about the pairs
    /// its sweep of fast solid bodies meets: a trigger pair is answered alike then, at the poses the
    /// shapes have (a body passing through a trigger within a step is found by <see cref="FastBodySweep"/>).
    /// </summary>
    private sealed class TriggerPairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _pw;
        public TriggerPairFilter(PhysicsWorld pw) => _pw = pw;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape { RigidBody.Tag: BodyLink la } sa || proxyB is not RigidBodyShape { RigidBody.Tag: BodyLink lb } sb) return true;
            if (la.OwnerOf(sa) is not { } a || lb.OwnerOf(sb) is not { } b) return true;
            if (!a.IsTrigger && !b.IsTrigger) return true;
            if (_pw.IgnoresTriggers(la.TagId, lb.TagId)) return false;
            // Both ways round as the library's narrow phase has them: the lower shape number first.
            if (sb.ShapeId < sa.ShapeId) { (sa, sb) = (sb, sa); (a, b) = (b, a); }
            if (((la.HooksOf(_pw._hookTypes) | lb.HooksOf(_pw._hookTypes)) & Hooks.Trigger) != 0) _pw.TestTrigger(sa, sb, a, b);
            return false;
        }
    }

    private void TestTrigger(RigidBodyShape sa, RigidBodyShape sb, Collider a, Collider b)
    {
        if (a.Object != b.Object && TriggerOverlap.Test(sa, sb)) _trigNow[PairKey(a, b)] = a.Id < b.Id ? (a, b) : (b, a);
    }

    // ---- ray casts ----

    /// <summary>The nearest collider (solid or trigger) along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        SyncPoses();
        _rayExclude.Clear();
        return CastOne(origin, direction, maxDistance, out hit);
    }

    /// <summary>Every collider along a ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="into"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> into)
    {
        into.Clear();
        SyncPoses();
        _rayExclude.Clear();
        while (into.Count < 256 && CastOne(origin, direction, maxDistance, out var hit))
        {
            into.Add(hit);
            _rayExclude.Add(_excludeLast);
        }
        return into.Count;
    }

    private ulong _excludeLast;

    // Objects moved since the last step are cast against where they are now.
    private void SyncPoses()
    {
        FlushStructural();
        for (int i = 0; i < _linkList.Count; i++) _linkList[i].SyncIn();
    }

    private bool CastOne(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        Vector3 dir = Vector3.Normalize(direction);
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool found = _jw.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, null, out var proxy, out var normal, out float lambda);
        if (!found || proxy is not RigidBodyShape shape || BodyLink.Owner(shape) is not { } col) return false;
        _excludeLast = shape.ShapeId;
        hit = new RayHit(col, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape s && BodyLink.Owner(s) is not null && !_rayExclude.Contains(s.ShapeId);
}
