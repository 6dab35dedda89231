using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Ringbow.Platform.Physics;

/// <summary>
/// The physics library grows its collections the first time a level needs more: a body's contact set
/// and connection list on its first touches, an island's body set when a crowd merges into it, the
/// world's contact tables, pools and sort lists when there are more contacts than ever before. Each is
/// an allocation in a frame of steady play. Here they get room for a crowded level when the world or
/// the body is made, and the library's pools of islands, contacts and fast-body queries are filled.
/// The collections are the library's own and not public: the world's tables are found by their kind
/// (anything with an EnsureCapacity, per-thread lists), the rest by name; what a library version no
/// longer has is skipped (see <see cref="Missing"/>) and grows as before. None of it changes what the
/// library computes.
/// </summary>
internal static class LibraryRoom
{
    // Above the most a body or island held in the crowded benches (8 contacts, 7 connections, 16 bodies).
    private const int Contacts = 16, Connections = 16, IslandBodies = 32;
    // Each of the world's own lists, pools and tables, and each shard of its contact table.
    private const int WorldRoom = 128;
    // Islands ready in the library's pool: a crowd splitting up takes them from there. Each body is
    // in one island, so a level of fewer bodies never needs another.
    private const int PooledIslands = 128;
    // Contacts ready in the library's pool: a contact begun with the pool empty is a new object.
    private const int PooledContacts = 512;
    // Fast bodies swept by the library in one step, each with a query object of its own, made the
    // first time that many are fast together.
    private const int FastBodyQueries = 16;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly FieldInfo? ContactSet = Field(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? ConnectionList = Field(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo? IslandSet = Field(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
    private static readonly FieldInfo? IslandPool = Field(typeof(JWorld), "islandPool", typeof(Stack<Island>));
    private static readonly FieldInfo? ContactPool = Field(typeof(JWorld), "arbiterPool", typeof(Stack<Arbiter>));
    private static readonly FieldInfo? CcdQueries = typeof(JWorld).GetField("ccdQueries", Fields) is { FieldType: { IsGenericType: true } t } f
        && t.GetGenericTypeDefinition() == typeof(List<>) && t.GetGenericArguments()[0].GetConstructor(Fields, [typeof(JWorld)]) is not null ? f : null;

    private static readonly FieldInfo[] ThreadScratch = ScratchFields();

    // Once a process: the library makes a delegate the first time it sweeps a fast body, so a
    // throwaway world sweeps a ball past a wall before any level does.
    static LibraryRoom() => SweepOnce();

    private static void SweepOnce()
    {
        using var jw = new JWorld();
        var wall = jw.CreateRigidBody();
        wall.AddShape(new BoxShape(1f));
        wall.MotionType = MotionType.Static;
        var ball = jw.CreateRigidBody();
        ball.AddShape(new SphereShape(0.1f));
        ball.Position = new JVector(-3f, 0f, 0f);
        ball.Velocity = new JVector(600f, 0f, 0f);
        ball.EnableCcd = true;
        jw.Step(1f / 60f, false);
    }

    /// <summary>The library's collections named here that this version of it does not have (each then grows in play).</summary>
    public static readonly IReadOnlyList<string> Missing = new[]
    {
        ContactSet is null ? "a body's contact set" : null,
        ConnectionList is null ? "a body's connection list" : null,
        IslandSet is null ? "an island's body set" : null,
        IslandPool is null ? "the island pool" : null,
        ContactPool is null ? "the contact pool" : null,
        CcdQueries is null ? "the fast-body queries" : null,
        ThreadScratch.Length == 0 ? "per-thread scratch lists" : null,
    }.OfType<string>().ToArray();

    private static FieldInfo? Field(Type owner, string name, Type type)
        => owner.GetField(name, Fields) is { } f && f.FieldType == type ? f : null;

    /// <summary>Gives a body just made, and the island it starts in, room for a crowd.</summary>
    public static void Make(RigidBody body)
    {
        (ContactSet?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(Contacts);
        if (ConnectionList?.GetValue(body) is List<RigidBody> { Capacity: < Connections } list) list.Capacity = Connections;
        if (body.Island is { } island) IslandRoom(island);
    }

    /// <summary>Gives a new world's tables, pools and broad phase room, and fills its island pool.</summary>
    public static void Make(JWorld jw)
    {
        Reserve(jw, depth: 1);
        Fill(IslandPool?.GetValue(jw) as Stack<Island>, PooledIslands, () =>
        {
            var island = new Island();
            IslandRoom(island);
            return island;
        });
        Fill(ContactPool?.GetValue(jw) as Stack<Arbiter>, PooledContacts, () => new Arbiter());
        FillFastBodyQueries(jw);
        ReserveThreadScratch();
    }

    // Queries past the step's count of fast bodies wait unused; each gets room for its hits.
    private static void FillFastBodyQueries(JWorld jw)
    {
        if (CcdQueries?.GetValue(jw) is not System.Collections.IList queries) return;
        var type = CcdQueries.FieldType.GetGenericArguments()[0];
        for (int i = queries.Count; i < FastBodyQueries; i++)
        {
            object query = Activator.CreateInstance(type, Fields, null, [jw], null)!;
            Reserve(query, depth: 0);
            queries.Add(query);
        }
    }

    private static void Fill<T>(Stack<T>? pool, int count, Func<T> make)
    {
        if (pool is null) return;
        pool.EnsureCapacity(count);
        while (pool.Count < count) pool.Push(make());
    }

    private static void IslandRoom(Island island) => (IslandSet?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandBodies);

    // Every collection among an object's fields, and among those of the library's own containers
    // below it (such as the shards of the contact table), down to the given depth.
    private static void Reserve(object owner, int depth)
    {
        for (Type? t = owner.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Fields | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && !f.FieldType.IsPointer && f.GetValue(owner) is { } value and not (string or Delegate or Type))
                    ReserveOne(value, depth);
    }

    private static void ReserveOne(object value, int depth)
    {
        if (value is object[] items)
        {
            foreach (var item in items) if (item is not null) ReserveOne(item, depth);
            return;
        }
        var ensure = value.GetType().GetMethod("EnsureCapacity", Fields, [typeof(int)]);
        if (ensure is not null) ensure.Invoke(value, [WorldRoom]);
        else if (depth > 0 && IsLibrarys(value.GetType())) Reserve(value, depth - 1);
    }

    private static bool IsLibrarys(Type t) => t.Assembly == typeof(JWorld).Assembly;

    // The library keeps some scratch lists per thread, made on first use and grown with the level: the
    // island split's search queues and lists, the tree's query stack. They are made here for the thread
    // that makes the world, which is the one that steps it.
    private static void ReserveThreadScratch()
    {
        foreach (var f in ThreadScratch)
            if (f.GetValue(null) is null) f.SetValue(null, Activator.CreateInstance(f.FieldType, ScratchRoom));
    }

    private const int ScratchRoom = 256;

    private static FieldInfo[] ScratchFields()
        => typeof(JWorld).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Where(f => f.GetCustomAttribute<ThreadStaticAttribute>() is not null && ScratchList(f.FieldType))
            .ToArray();

    private static bool ScratchList(Type t)
        => t.IsGenericType && t.GetGenericTypeDefinition() is var g && (g == typeof(List<>) || g == typeof(Queue<>) || g == typeof(Stack<>));
}
