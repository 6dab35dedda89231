/*
 * These tests cover what a client keeps or receives around scene loads, how object state travels,
 * and how a client falls back when it cannot host. The state tests work on two levels: some run
 * peers through a relay and look at the copies, others write an ObjectState and read it straight
 * back. In the latter a bad value shows up as Failed on the reader, not as an exception.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ringbow.Net.Client;
using Ringbow.Relay.Wire;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

public class SceneLoadAndStateTests
{
    /// <summary>
    /// Starting in the lobby makes the later load of "level" a real change of scene, with different
    /// ground to find in each.
    /// </summary>
    private static void TwoScenes(World w)
    {
        w.RegisterScene("lobby", x => x.CreateObject("lobby screen"));
        w.RegisterScene("level", x => x.CreateObject("level ground"));
        w.LoadSceneNow("lobby");
    }

    [Fact]
    public void What_the_room_sends_during_a_network_scene_load_lands_in_the_new_scene()
    {
        using var rig = new Rig();
        var a = rig.Creates("load");
        TwoScenes(a.World);
        a.World.LoadSceneNow("level");
        var box = a.Client.Spawn(a.World, "box", new Vector3(3, 0, 0), Quaternion.Identity)!;
        box.GetComponent<NetworkView>()!.Rpc("Hit", RpcTarget.AllBuffered, 4, 2);

        var b = rig.InLobby();
        TwoScenes(b.World);
        // As the lobby does: entering the room loads the level, and the room's objects come right behind.
        b.Client.Events += e => { if (e is RoomJoinedEvent) b.Client.LoadScene(b.World, "level"); };
        b.Client.JoinRoom("load");
        rig.Must(() => b.World.ActiveSceneName == "level" && b.World.Find("box") is not null, "the box in b's level");

        var copy = b.World.Find("box")!;
        Assert.Equal(new Vector3(3, 0, 0), copy.Transform.Position);
        // Exactly one entry means the buffered call ran once, on the copy that lives in the new
        // scene.
        Assert.Equal(new[] { "Hit 4 2" }, copy.GetComponent<Probe>()!.Calls);
        Assert.NotNull(b.World.Find("level ground"));
        Assert.Equal(0, b.Client.MalformedReceived);
    }

    [Fact]
    public void The_owners_flags_and_value_reach_the_copies_and_a_late_joiner_starts_with_them()
    {
        using var rig = new Rig();
        var a = rig.Creates("value");
        var b = rig.Joins("value");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        var view = box.GetComponent<NetworkView>()!;
        view.SyncState = true;
        view.StateFlags = 5;
        view.StateValue = 123.5f;
        // The pattern is simply false while the box or its view is still missing, so the wait
        // covers both the spawn and the first state. 123.5 has an exact float form, so it can be
        // matched exactly.
        rig.Must(() => b.World.Find("box")?.GetComponent<NetworkView>() is { StateValue: 123.5f }, "the value on b");
        Assert.Equal(5, b.World.Find("box")!.GetComponent<NetworkView>()!.StateFlags);

        // With the owner at rest, the late joiner cannot pick the values up from a fresh update
        // and has to get them from what the relay kept.
        rig.PumpFor(0.5); // the owner stops sending once it rests
        var c = rig.Joins("value");
        rig.Must(() => c.World.Find("box") is not null, "the box on c");
        var late = c.World.Find("box")!.GetComponent<NetworkView>()!;
        Assert.Equal((5, 123.5f), (late.StateFlags, late.StateValue));
    }

    [Fact]
    public void A_state_whose_value_no_reader_would_take_is_not_sent_and_nobody_is_cut_off()
    {
        using var rig = new Rig();
        var a = rig.Creates("nan");
        var b = rig.Joins("nan");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        var view = box.GetComponent<NetworkView>()!;
        view.SyncState = true;
        view.StateValue = 1f;
        rig.Must(() => b.World.Find("box")?.GetComponent<NetworkView>() is { StateValue: 1f }, "the value on b");
        view.StateValue = float.NaN;
        // Moving the box gives the owner something new to send, so the NaN would go out with the
        // new position if nothing held it back.
        box.Transform.Position = new Vector3(1, 0, 0);
        rig.PumpFor(0.3);
        Assert.Equal(1f, b.World.Find("box")!.GetComponent<NetworkView>()!.StateValue);
        Assert.Equal(0, rig.Server.Counters.Malformed);
        Assert.True(a.Client.InRoom);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(1e6f)]
    public void A_state_with_a_value_out_of_range_fails_its_reader(float value)
    {
        var w = new WireWriter().Begin(MessageKind.State);
        new ObjectState(Vector3.Zero, Quaternion.Identity, Vector3.Zero, 0, value).Write(w);
        // The first byte is the message kind, which Read does not expect, so the reader starts
        // after it. The same reader is passed by reference, so its Failed flag can be checked
        // afterwards.
        var r = new WireReader(w.Span[1..]);
        ObjectState.Read(ref r);
        Assert.True(r.Failed);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3.7f, -12.25f, 0.001f)]
    [InlineData(9999f, -300f, 42.5f)]
    public void A_state_keeps_its_pose_exactly_and_its_velocity_to_three_digits(float vx, float vy, float vz)
    {
        var sent = new ObjectState(new Vector3(-16.123457f, 0.05f, 99999f), Quaternion.Normalize(new Quaternion(0.1f, 0.7f, 0f, 0.7f)), new Vector3(vx, vy, vz), 5, 0.25f);
        var w = new WireWriter().Begin(MessageKind.State);
        sent.Write(w);
        var r = new WireReader(w.Span[1..]);
        var got = ObjectState.Read(ref r);
        Assert.False(r.Failed);
        // Done shows that Read used up exactly the bytes that Write produced.
        Assert.True(r.Done);
        Assert.Equal(sent.Position, got.Position);
        Assert.Equal(sent.Rotation, got.Rotation);
        Assert.Equal((sent.Flags, sent.Value), (got.Flags, got.Value));
        // The tolerance is a thousandth of the speed, but at least 0.001: about 0.013 for the
        // second row and about 10 for the third. Position and rotation are compared exactly.
        Assert.True(Vector3.Distance(sent.Velocity, got.Velocity) <= 1e-3f * MathF.Max(1f, sent.Velocity.Length()),
            $"{sent.Velocity} came as {got.Velocity}");
    }

    [Fact]
    public void A_velocity_too_large_for_its_half_precision_fails_its_reader()
    {
        var w = new WireWriter().Begin(MessageKind.State);
        // 70,000 is beyond 65,504, the largest finite half-precision number, so it cannot arrive
        // as a finite value.
        new ObjectState(Vector3.Zero, Quaternion.Identity, new Vector3(0f, 70_000f, 0f), 0).Write(w);
        var r = new WireReader(w.Span[1..]);
        ObjectState.Read(ref r);
        Assert.True(r.Failed);
    }

    [Fact]
    public void A_game_that_cannot_host_because_another_just_took_the_port_connects_to_that_one()
    {
        int port;
        // Binding to port 0 and closing again yields a port that is free at that moment, so the
        // client's first probe finds nobody there and it goes on to host.
        using (var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)s.LocalEndPoint!).Port;
        }
        RelayHost? other = null;
        var options = new RoomClientOptions
        {
            ProbeTimeout = TimeSpan.FromSeconds(0.2),
            // Another game on this computer binds the port first.
            EmbeddedRelay = p =>
            {
                // The other game's relay is started inside the hosting callback, after the probe
                // has failed, and the exception then plays the part of the failed bind.
                other = RelayHost.Start(TestGame.Manifest, new RelayOptions { Port = p, BindAddress = IPAddress.Loopback });
                throw new SocketException((int)SocketError.AddressAlreadyInUse);
            },
        };
        using var rig = new Rig();
        try
        {
            var p = rig.Peer(options: options);
            p.Client.ConnectOrHost(port);
            rig.Must(() => p.Client.Connected, "connected to the other game's server");
            Assert.Null(p.Client.HostedRelay);
            // Proves that the callback ran, so the client tried to host first and did not just
            // find a server with its probe.
            Assert.NotNull(other);
        }
        finally { other?.Dispose(); }
    }
}
