using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Ringbow.Platform.Physics;

/// <summary>
/// The physics library grows its collections the first time a level needs more: a body's contact set
/// and connection list on its first touches, an island's body set when a crowd merges into it, the
/// world's contact tables, pools and sort lists when there are more contacts than ever before. Each is
/// an allocation in a frame of steady play. Here they get room for a crowded level up front, when the
/// world or the body is made. The collections are the library's own and not public: they are found by
/// their kind (anything with an EnsureCapacity, a per-thread list), or by name for the body and island
/// ones; what a library version no longer has is skipped, and grows as before. None of it changes what
/// the library computes.
/// </summary>
internal static class LibraryRoom
{
    // Above the most a body or island held in the crowded benches (8 contacts, 7 connections, 16 bodies).
    private const int Contacts = 16, Connections = 16, IslandBodies = 32;
    // Each of the world's own lists, pools and tables, and each shard of its contact table.
    private const int WorldRoom = 128;
    // Islands ready in the library's pool: a crowd splitting up takes them from there.
    private const int PooledIslands = 64;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly FieldInfo? ContactSet = Field(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? ConnectionList = Field(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo? IslandSet = Field(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
    private static readonly FieldInfo? IslandPool = Field(typeof(JWorld), "islandPool", typeof(Stack<Island>));

    private static readonly FieldInfo[] ThreadScratch = ScratchFields();

    /// <summary>The library's collections named here that this version of it does not have (each then grows in play).</summary>
    public static readonly IReadOnlyList<string> Missing = new[]
    {
        ContactSet is null ? "a body's contact set" : null,
        ConnectionList is null ? "a body's connection list" : null,
        IslandSet is null ? "an island's body set" : null,
        IslandPool is null ? "the island pool" : null,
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
        if (IslandPool?.GetValue(jw) is Stack<Island> pool)
            for (int i = pool.Count; i < PooledIslands; i++)
            {
                var island = new Island();
                IslandRoom(island);
                pool.Push(island);
            }
        ReserveThreadScratch();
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
