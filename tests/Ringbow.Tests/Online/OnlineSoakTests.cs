using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ringbow.Game;
using Ringbow.Net.Client;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;
using Xunit.Abstractions;

namespace Ringbow.Tests.Online;

/// <summary>
/// Two computers and the server play a room through a lossy, slow link (10 % of packets lost each
/// way, 100 ms ± 20 ms late), both archers walking, jumping and shooting among the waves. Twenty
/// seconds here, the shortest it takes; <c>RINGBOW_SOAK_SECONDS</c> sets a longer one (the README
/// gives the ten-minute run).
/// </summary>
[StartsFirst]
public class OnlineSoakTests(ITestOutputHelper output)
{
    private const string LengthVariable = "RINGBOW_SOAK_SECONDS";
    private const int ExtraEnemyFrames = 300;

    private static double Length()
        => double.TryParse(Environment.GetEnvironmentVariable(LengthVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 20
            ? s : 20;

    /// <summary>The proxy on a thread of its own, so it passes packets on time whatever the worlds do.</summary>
    private sealed class Link : IDisposable
    {
        private readonly Ringbow.Net.Tests.LossyProxy _proxy;
        private readonly Thread _thread;
        private volatile bool _stop;

        public Link(int serverPort)
        {
            _proxy = new Ringbow.Net.Tests.LossyProxy(serverPort, seed: 14, drop: 0.10, delayMs: 100, jitterMs: 20);
            Port = _proxy.Port;
            _thread = new Thread(() => { while (!_stop) { _proxy.Pump(); Thread.Sleep(1); } }) { IsBackground = true, Name = "lossy link" };
            _thread.Start();
        }

        public int Port { get; }

        /// <summary>Read once the link has stopped.</summary>
        public (int Passed, int Dropped) Counts => (_proxy.Passed, _proxy.Dropped);

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
            _proxy.Dispose();
        }
    }

    /// <summary>
    /// One archer's play: it walks back and forth along the front leg short of its gap, hops now and
    /// then, and shoots at the nearest enemy on its leg, or else along its way. It is kept alive and
    /// well armed: the soak is of the link and of the kills.
    /// </summary>
    private sealed class Archer(Computer c, float from, float to, int phase)
    {
        private bool _right = phase % 2 == 0;
        public int Shots;

        public void Play(long frame)
        {
            var own = c.Own;
            if (own is null) return;
            float x = own.Transform.Position.X;
            if (_right && x > to) _right = false;
            if (!_right && x < from) _right = true;
            float dir = _right ? 1f : -1f;
            bool hop = (frame + phase * 37) % 200 < 12;
            Push("joyMove", new Vector2(dir, hop ? 0.9f : 0f));
            if ((frame + phase * 13) % 90 < 60)
            {
                Push("joyTiro", Aim(own.Transform.Position, dir, frame));
                Shots++;
            }
            if (frame % 60 == 0)
            {
                var p = own.GetComponent<script_playerTudo>()!;
                p.vidaAtual = p.MaxHealth;
                p.tiroDanoExtra = ExtraDamage;
            }
        }

        // At the nearest enemy on the front leg in reach, above it by the arrow's fall on its way; else
        // along the way, a little up or down.
        private Vector2 Aim(Vector3 p, float dir, long frame)
        {
            Vector3? nearest = null;
            foreach (var e in c.World.FindAllWithTag("Inimigo"))
            {
                var q = e.Transform.Position;
                if (e.IsDestroyed || MathF.Abs(q.Z - p.Z) > 1.5f || MathF.Abs(q.X - p.X) > Reach) continue;
                if (nearest is null || MathF.Abs(q.X - p.X) < MathF.Abs(nearest.Value.X - p.X)) nearest = q;
            }
            if (nearest is not { } n) return new Vector2(dir, MathF.Sin((frame + phase * 50) / 40f) * 0.12f);
            float dx = n.X - p.X, flight = dx / ArrowSpeed;
            var d = new Vector2(dx, n.Y - p.Y + 0.5f * 9.81f * flight * flight);
            return d.LengthSquared() < 1e-4f ? new Vector2(dir, 0f) : Vector2.Normalize(d);
        }

        private const float Reach = 20f;
        private const float ArrowSpeed = 18f;

        // As if it had found a few damage items: more kills, so more rewards to check.
        private const int ExtraDamage = 40;

        private void Push(string stick, Vector2 v) => c.World.Find(stick)!.GetComponent<OnScreenStick>()!.Push(v);
    }

    /// <summary>
    /// Kills as the enemies' owner decides them: an enemy of its computer that ends with its health gone.
    /// (The other computer's copy may see its health gone a moment before the owner removes it for another
    /// reason, a drone's dive or a fall, so the count is made where the decision is.)
    /// </summary>
    private sealed class KillCounter(Computer owner)
    {
        private readonly HashSet<script_inimigoTudo> _enemies = new();
        private readonly List<script_inimigoTudo> _ended = new();
        public int Kills;
        public int Other;

        /// <summary>Counts the owner's enemies that ended since the last look; true, to be read in a condition.</summary>
        public bool Look()
        {
            foreach (var o in owner.World.FindAllWithTag("Inimigo"))
                if (!o.IsDestroyed && o.GetComponent<script_inimigoTudo>() is { } core) _enemies.Add(core);
            _ended.Clear();
            foreach (var core in _enemies)
                if (core.Object.IsDestroyed) _ended.Add(core);
            foreach (var core in _ended)
            {
                _enemies.Remove(core);
                if (core.vidaAtual <= 0f) Kills++;
                else Other++;
            }
            return true;
        }
    }

    private static int Money(SceneObject? archer) => archer!.GetComponent<script_playerTudo>()!.dinheiro;

    private static int LiveNetworked(Computer c)
        => c.World.Objects.Count(o => !o.IsDestroyed && o.GetComponent<NetworkView>() is { } v && (v.NetworkId != 0 || v.OwnerId != 0));

    [Fact]
    public void Two_archers_play_a_room_through_a_lossy_link_and_stay_in_step()
    {
        double length = Length();
        using var rig = new OnlineRig();
        using var link = new Link(rig.Relay.Port);
        string server = "127.0.0.1:" + link.Port;
        var a = rig.Creates("A", "soak", server, seconds: 15);
        var b = rig.Joins("B", "soak", server, seconds: 15);
        rig.Must(() => a.ArcherOf(b) is not null && b.ArcherOf(a) is not null, "both archers on both", 15);
        a.Hears = b.Hears = false;

        var kills = new KillCounter(b);
        var archers = new[] { new Archer(a, -17f, 0f, 0), new Archer(b, -15f, 1f, 1) };
        // Besides the waves, the spawn point on the archers' stretch makes an enemy every 5 s, as a wave
        // would, so that even a short run meets enemies within reach.
        var front = b.World.FindAllWithTag("Spawn").Select(o => o.GetComponent<script_spawnInimigoTudo>()!)
            .Single(p => p.lado == 1 && p.Transform.Position.X < 0f);
        var clock = Stopwatch.StartNew();
        double warm = Math.Min(20, length / 4);
        long aDown0 = 0, bDown0 = 0, aUp0 = 0, bUp0 = 0;
        long heapWarm = 0, heapHalf = 0;
        double playEnd = length - 2;
        long frame = 0;
        int most = 0;
        while (clock.Elapsed.TotalSeconds < playEnd)
        {
            foreach (var x in archers) x.Play(frame);
            if (frame % ExtraEnemyFrames == ExtraEnemyFrames - 1) front.SpawnInimigo(true, frame / 60f);
            rig.Step();
            kills.Look();
            frame++;
            most = Math.Max(most, b.World.FindAllWithTag("Inimigo").Length);
            Assert.True(a.Scene == scene_gameOn_01.Name && b.Scene == scene_gameOn_01.Name, $"left the level at {clock.Elapsed.TotalSeconds:F0} s\n{rig.Logs()}");
            if (heapWarm == 0 && clock.Elapsed.TotalSeconds >= warm)
            {
                (aDown0, aUp0, bDown0, bUp0) = (a.Client.BytesReceived, a.Client.BytesSent, b.Client.BytesReceived, b.Client.BytesSent);
                heapWarm = GC.GetTotalMemory(forceFullCollection: true);
            }
            if (heapHalf == 0 && clock.Elapsed.TotalSeconds >= (warm + playEnd) / 2) heapHalf = GC.GetTotalMemory(forceFullCollection: true);
        }
        double measured = clock.Elapsed.TotalSeconds - warm;
        var (aDown, aUp, bDown, bUp) = (a.Client.BytesReceived - aDown0, a.Client.BytesSent - aUp0, b.Client.BytesReceived - bDown0, b.Client.BytesSent - bUp0);

        // A quiet 2 s: no more input and no more waves; the last shots land.
        b.World.Find("prefab_obj_admGame")!.GetComponent<script_admGameOn>()!.CancelInvoke(nameof(script_admGameOn.SpawnInimigo));
        for (int i = 0; i < 120; i++) { rig.Step(); kills.Look(); }
        long heapEnd = GC.GetTotalMemory(forceFullCollection: true);

        // The enemies go on acting (a dive, a kill by a last arrow): what one computer decides reaches the
        // other a moment later, so the two are compared once nothing is on its way.
        int Rewards() => b.Client.CallsSent.GetValueOrDefault(nameof(script_playerTudo.DinheiroTextAtt));
        bool Settled() => kills.Look() && SharedEnemiesTests.Enemies(a).Count == SharedEnemiesTests.Enemies(b).Count
            && SharedEnemiesTests.Enemies(a).All(e => SharedEnemiesTests.Enemies(b).TryGetValue(e.Key, out var o) && o == e.Value)
            && kills.Kills == Rewards() && Money(a.Own) == Money(b.ArcherOf(a)) && Money(b.Own) == Money(a.ArcherOf(b));
        rig.Until(Settled, 5);

        // Both computers hold the same enemies, of the same kinds and health.
        var onA = SharedEnemiesTests.Enemies(a);
        var onB = SharedEnemiesTests.Enemies(b);
        Assert.Equal(onB, onA);

        // Every kill was paid exactly once: B owns every enemy and sent one reward per kill, and each
        // archer's coins, on its own computer and on the other, are its start plus ten a kill paid to it.
        int rewards = Rewards();
        Assert.Equal(kills.Kills, rewards);
        Assert.Equal(0, a.Client.CallsSent.GetValueOrDefault(nameof(script_playerTudo.DinheiroTextAtt)));
        Assert.Equal(10000 + 10 * rewards, Money(a.Own) + Money(b.Own));
        Assert.Equal(Money(a.Own), Money(b.ArcherOf(a)));
        Assert.Equal(Money(b.Own), Money(a.ArcherOf(b)));
        Assert.True(kills.Kills > 0, "no enemy was killed");

        // Nothing failed, nothing was refused, nothing unreadable arrived, and no networked object is followed twice or after its end.
        foreach (var c in new[] { a, b })
        {
            Assert.True(c.World.ErrorCount == 0, $"{c}: {string.Join("; ", c.World.Errors)}");
            Assert.Equal(0, c.World.CallsRefused);
            Assert.Equal(0, c.Client.MalformedReceived);
            Assert.True(c.Client.InRoom);
            rig.Must(() => c.Client.ObjectsFollowed == LiveNetworked(c), $"{c}: every followed object live");
        }
        rig.Relay.Dispose();
        link.Dispose();
        var (passed, dropped) = link.Counts;
        Assert.Equal(0, rig.Relay.Server.Counters.Malformed);

        string Rate(long bytes) => (bytes / measured).ToString("F0", CultureInfo.InvariantCulture);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {clock.Elapsed.TotalSeconds:F0} s, {frame} frames; link passed {passed} packets, dropped {dropped} ({100.0 * dropped / Math.Max(1, passed + dropped):F1} %)"));
        output.WriteLine($"bytes a second, over the last {measured:F0} s: A down {Rate(aDown)} up {Rate(aUp)}, B down {Rate(bDown)} up {Rate(bUp)}");
        output.WriteLine($"kills {kills.Kills} (each paid once: {rewards} rewards), other ends {kills.Other}, most enemies at once {most}, enemies at the end {onA.Count} on both");
        output.WriteLine($"coins: A {Money(a.Own)}, B {Money(b.Own)}; fire held: A {archers[0].Shots / 60} s, B {archers[1].Shots / 60} s");
        output.WriteLine($"log lines: A {a.Log.Lines.Count}, B {b.Log.Lines.Count}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed heap after a full collection: {heapWarm / 1048576.0:F1} MB after {warm:F0} s, {heapHalf / 1048576.0:F1} MB halfway, {heapEnd / 1048576.0:F1} MB at the end"));
    }
}
