using Ringbow.RoomServer.Attack;

namespace Ringbow.Net.Tests;

/// <summary>
/// Each attack of the server's attack mode, run briefly against a server process of its own: the
/// honest pair beside it gets every call in order and the attack's bound holds. Memory, latency and
/// times are figures for the attack mode itself to judge; here only what went wrong counts.
/// </summary>
public abstract class AttackTestsBase
{
    protected static AttackReport Run(string kind)
    {
        var r = AttackRunner.Run(kind, Ringbow.Game.GameManifest.Build(), scale: 0.1);
        Assert.True(r.Failures.Count == 0, string.Join("; ", r.Failures.Concat(r.Findings)));
        Assert.True(r.Honest.Whole, r.Honest.ToString());
        Assert.Contains("counters:", r.Counters, StringComparison.Ordinal);
        return r;
    }
}

public class ConnectionAttackTests : AttackTestsBase
{
    [Theory]
    [InlineData("fragments")]
    [InlineData("slots")]
    [InlineData("reflection")]
    public void A_connection_attack_leaves_the_honest_pair_whole_and_its_bound_holds(string kind) => Run(kind);
}

public class TrafficAttackTests : AttackTestsBase
{
    [Theory]
    [InlineData("log-flood")]
    [InlineData("no-ack")]
    public void A_traffic_attack_leaves_the_honest_pair_whole_and_its_bound_holds(string kind) => Run(kind);
}

public class CacheAttackTests : AttackTestsBase
{
    [Theory]
    [InlineData("cache")]
    [InlineData("rejoin")]
    public void A_cache_attack_leaves_the_honest_pair_whole_and_its_bound_holds(string kind) => Run(kind);
}
