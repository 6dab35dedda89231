/*
 * Checks two things: that the network manifest describes the same templates and calls wherever it
 * is built, read or served, and that a game can find, host or join a relay. The manifest tests are
 * pure computation on GameManifest, NetworkManifest and ManifestBuilder. The hosting tests open
 * real loopback sockets, mostly by taking a port from FreeUdpPort, starting peers against it and
 * driving them with Pump until a condition holds. Peers make progress only while they are stepped,
 * so each wait must name the peers whose messages it needs.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ringbow.Net.Client;
using Ringbow.Net.Manifest;
using Ringbow.Relay.Manifest;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Game;
using Ringbow.Relay;

namespace Ringbow.Net.Tests;

public class ManifestTests
{
    /// <summary>
    /// Both lists are compared element by element, so their order counts as well as their content.
    /// Overloads are separate entries: DanoTomarOn appears once with one int and once with two.
    /// Adding, removing or retyping a remote call in the game means changing this list too.
    /// </summary>
    [Fact]
    public void The_game_publishes_its_four_network_templates_and_ten_remote_calls()
    {
        var m = GameManifest.Build();
        Assert.Equal(new[] { "prefab_obj_bau", "prefab_obj_inimigo", "prefab_obj_player", "prefab_obj_tiro" }, m.Templates);
        Assert.Equal(new[]
        {
            "Cu()", "DanoTomarOn(int)", "DanoTomarOn(int,int)", "DinheiroTextAtt(int)", "DonoSet(int)", "DronePlayerAlvoSet(int)",
            "LenhadorPlayerAlvoSet(int)", "MineiroPlayerAlvoSet(int)", "PlayerStatusSetOn(float,float,int,int)", "StatusSetOn(float,int,int)",
        }, m.Calls.Select(c => c.Signature));
    }

    [Fact]
    public void The_hash_is_stable_and_changes_with_any_template_or_argument_type()
    {
        // The first two manifests hold the same entries in opposite order, for templates and for
        // calls, so their equal hashes show that declaration order does not matter. The third
        // changes only F's argument from Int32 to Float32, and the fourth only swaps template b
        // for c, so each inequality has a single cause.
        var a = NetworkManifest.Create(new[] { "b", "a" }, new[] { new CallSignature("F", new[] { ArgType.Int32 }), new CallSignature("E", Array.Empty<ArgType>()) });
        var same = NetworkManifest.Create(new[] { "a", "b" }, new[] { new CallSignature("E", Array.Empty<ArgType>()), new CallSignature("F", new[] { ArgType.Int32 }) });
        var otherType = NetworkManifest.Create(new[] { "a", "b" }, new[] { new CallSignature("E", Array.Empty<ArgType>()), new CallSignature("F", new[] { ArgType.Float32 }) });
        var otherTemplate = NetworkManifest.Create(new[] { "a", "c" }, same.Calls);
        Assert.Equal(a.Hash, same.Hash);
        Assert.NotEqual(a.Hash, otherType.Hash);
        Assert.NotEqual(a.Hash, otherTemplate.Hash);
        // Parsing the bytes must give back the same hash, so nothing that the hash covers may be
        // lost in the byte form.
        Assert.Equal(a.Hash, NetworkManifest.Parse(a.Bytes)!.Hash);
        Assert.Equal(GameManifest.Build().Hash, GameManifest.Build().Hash);
    }

    [Fact]
    public void The_manifest_file_is_what_the_code_declares_and_the_game_and_the_server_both_serve_it()
    {
        var declared = GameManifest.Build();
        // Assert.True is used instead of Assert.Equal so that the failure message can carry
        // declared.ToText(), the entries to paste into the manifest file.
        Assert.True(declared.Hash == GameManifest.Published().Hash,
            "src/Ringbow.Game/frontend/GameManifest.txt differs from what the code declares; its entries should read:\n" + declared.ToText());
        // The room server holds its own embedded manifest, so it is compared with the declared one
        // separately from the game's published copy.
        Assert.Equal(declared.Hash, Ringbow.RoomServer.ServedManifest.Embedded().Hash);
    }

    [Fact]
    public void A_manifest_reads_back_from_its_text_and_a_line_that_is_no_entry_is_named()
    {
        var m = GameManifest.Build();
        // A comment line and a blank line are put before the real entries, and the hash must not
        // notice them.
        Assert.Equal(m.Hash, NetworkManifest.ParseText("# a comment\n\n" + m.ToText()).Hash);
        Assert.Equal("line 2: 'call Bad(string)' is not 'template NAME' or 'call NAME(int,float,...)'",
            Assert.Throws<FormatException>(() => NetworkManifest.ParseText("template a\ncall Bad(string)\n")).Message);
    }

    [Fact]
    public void The_room_server_and_the_relay_library_link_no_game_platform_or_physics_assembly()
    {
        // GetReferencedAssemblies gives the direct references of each of the two assemblies, and
        // these are merged into one list. The Contains check comes first to prove the list was
        // really collected; on an empty list the DoesNotContain checks would pass without testing
        // anything.
        var names = new[] { typeof(Ringbow.RoomServer.ServedManifest).Assembly, typeof(RelayServer).Assembly }
            .SelectMany(a => a.GetReferencedAssemblies()).Select(a => a.Name).ToList();
        Assert.Contains("Ringbow.Relay", names);
        Assert.DoesNotContain("Ringbow.Game", names);
        Assert.DoesNotContain("Ringbow.Platform", names);
        Assert.DoesNotContain("Ringbow.Net", names);
        Assert.DoesNotContain("Jitter2", names);
    }

    /// <summary>
    /// Refusal means a null result, not an exception, for empty input and for input that ends too
    /// early or holds an unknown type.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 0 })]
    [InlineData(new byte[] { 0, 0, 1, 0, 1, 65, 9 })]  // a call of nine arguments is cut short
    [InlineData(new byte[] { 0, 0, 1, 0, 1, 65, 1, 7 })] // an argument type the wire does not know
    public void Data_that_is_not_a_manifest_is_refused(byte[] data) => Assert.Null(NetworkManifest.Parse(data));

    public sealed class WideCall : Component
    {
        /// <summary>
        /// A string parameter has no wire type, which makes this method the failing input for the
        /// test below.
        /// </summary>
        [RemoteCall]
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "a remote call runs on a component")]
        public void Takes(string s) { }
    }

    [Fact]
    public void A_remote_call_whose_arguments_cannot_travel_fails_at_the_build_naming_it()
    {
        // ToList forces the sequence to be walked, so the exception is raised inside the lambda
        // even if the calls are produced lazily.
        var ex = Assert.Throws<InvalidOperationException>(() => ManifestBuilder.RemoteCallsOf(new[] { typeof(WideCall) }).ToList());
        Assert.Contains("WideCall.Takes", ex.Message);
    }
}

public class HostingTests
{
    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The socket is closed on return, so
    /// the number comes back unbound and a test can either host on it or find nobody there.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Steps the given peers, then tests the condition, about once a millisecond for up to five
    /// seconds. A timeout returns false instead of throwing, so callers must assert the result. A
    /// peer left out of the list does not advance during the wait.
    /// </summary>
    private static bool Pump(Func<bool> until, params Peer[] peers)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 5)
        {
            foreach (var p in peers) p.Step();
            if (until()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void With_no_server_on_this_computer_the_game_hosts_one_and_a_second_game_joins_it()
    {
        int port = FreeUdpPort();
        // Both peers share these options, so either could host. Only what the probe finds on the
        // port decides that the first starts a relay and the second connects to it.
        var options = new RoomClientOptions
        {
            ProbeTimeout = TimeSpan.FromMilliseconds(300),
            EmbeddedRelay = RelayHost.Embedded(TestGame.Manifest, new NullLog(), IPAddress.Loopback),
        };
        using var first = new Peer(options: options);
        using var second = new Peer(options: options);
        first.Client.ConnectOrHost(port);
        Assert.True(Pump(() => first.Client.State == RoomClientState.Connected, first), "first connected");
        Assert.NotNull(first.Client.HostedRelay);
        Assert.Equal(port, first.Client.HostedRelay!.Port);

        // The second peer starts only once the first is connected, so a server is already there to
        // be found. The first stays in every later wait so that its connection keeps being served.
        second.Client.ConnectOrHost(port);
        Assert.True(Pump(() => second.Client.State == RoomClientState.Connected, first, second), "second connected");
        Assert.Null(second.Client.HostedRelay);

        first.Client.JoinLobby();
        second.Client.JoinLobby();
        Assert.True(Pump(() => first.Client.State == RoomClientState.InLobby && second.Client.State == RoomClientState.InLobby, first, second));
        first.Client.CreateRoom("here");
        Assert.True(Pump(() => first.Client.InRoom, first, second));
        second.Client.JoinRoom("here");
        Assert.True(Pump(() => second.Client.InRoom && first.Client.Players.Count == 2, first, second));
        Assert.DoesNotContain(first.Events, e => e is ConnectFailedEvent);
    }

    [Fact]
    public void Losing_the_race_to_host_is_one_warning_line_with_the_details_only_among_the_debug_lines()
    {
        int port = FreeUdpPort();
        // The relay factory always throws, and nothing really listens on the port. The client
        // therefore takes the lost-race path, tries to connect and gives up after 500 ms, which
        // raises the event that ends the wait.
        var options = new RoomClientOptions
        {
            ProbeTimeout = TimeSpan.FromMilliseconds(100),
            ConnectTimeout = TimeSpan.FromMilliseconds(500),
            // Another game bound the port between this one's probe and its own start.
            EmbeddedRelay = _ => throw new SocketException((int)SocketError.AddressAlreadyInUse),
        };
        using var p = new Peer(options: options);
        p.Client.ConnectOrHost(port);
        Assert.True(Pump(() => p.Has<ConnectFailedEvent>(), p));
        // Everything above or beside Debug is gathered, not just warnings, so Assert.Single also
        // fails if an error or information line slips in.
        var warnings = p.Log.Entries.Where(e => e.Level != LogLevel.Debug).Select(e => e.Text).ToList();
        Assert.Equal($"network: port {port} was taken as this game started its server (Address already in use); connecting to the server there", Assert.Single(warnings));
        Assert.Contains(p.Log.Entries, e => e.Level == LogLevel.Debug && e.Text.Contains("SocketException", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_embedded_relay_a_missing_server_is_reported()
    {
        // With no EmbeddedRelay there is nothing to fall back on, so ConnectOrHost must end in a
        // failure event. The 500 ms limit keeps that well inside Pump's five seconds.
        using var p = new Peer(options: new RoomClientOptions { ConnectTimeout = TimeSpan.FromMilliseconds(500) });
        p.Client.ConnectOrHost(FreeUdpPort());
        Assert.True(Pump(() => p.Has<ConnectFailedEvent>(), p));
        Assert.Equal("no server answered", p.Last<ConnectFailedEvent>()!.Text);
        Assert.Null(p.Client.HostedRelay);
    }

    [Fact]
    public void A_relay_on_its_own_thread_still_delivers_every_event_on_the_polling_thread()
    {
        // Port 0 lets the system choose, so the peers must connect to host.Port and not to the
        // option's value.
        using var host = RelayHost.Start(TestGame.Manifest, new RelayOptions { Port = 0, BindAddress = IPAddress.Loopback, CounterInterval = TimeSpan.Zero }, new NullLog());
        using var a = new Peer();
        using var b = new Peer();
        a.Client.Connect("127.0.0.1", host.Port);
        b.Client.Connect("127.0.0.1", host.Port);
        Assert.True(Pump(() => a.Has<ConnectedEvent>() && b.Has<ConnectedEvent>(), a, b));
        a.Client.JoinLobby();
        b.Client.JoinLobby();
        Assert.True(Pump(() => a.Has<LobbyJoinedEvent>() && b.Has<LobbyJoinedEvent>(), a, b));
        a.Client.CreateRoom("threads");
        Assert.True(Pump(() => a.Client.InRoom, a, b));
        b.Client.JoinRoom("threads");
        Assert.True(Pump(() => b.Client.InRoom, a, b));
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        box.GetComponent<NetworkView>()!.Rpc("Ping", RpcTarget.All);
        Assert.True(Pump(() => b.Has<CallReceivedEvent>(), a, b));
        // The test has no await, so this is the same thread that called Pump and stepped both
        // peers throughout. Each recorded event thread must match it, although the relay was
        // working on another.
        int me = Environment.CurrentManagedThreadId;
        Assert.All(a.EventThreads.Concat(b.EventThreads), id => Assert.Equal(me, id));
    }

    [Fact]
    public void Online_a_view_is_mine_only_on_its_owners_client()
    {
        // Ownership is checked from both ends of one spawn: the object Spawn returned to a, and
        // the copy that b was handed in its spawn event.
        using var rig = new Rig();
        var a = rig.Creates("mine");
        var b = rig.Joins("mine");
        var box = a.Client.Spawn(a.World, "box", Vector3.Zero, Quaternion.Identity)!;
        rig.Must(() => b.Has<ObjectSpawnedEvent>(), "copy");
        var copy = b.Last<ObjectSpawnedEvent>()!.Object!;
        Assert.True(box.GetComponent<NetworkView>()!.IsMine);
        Assert.False(copy.GetComponent<NetworkView>()!.IsMine);
        Assert.True(a.Client.IsOnline);
        Assert.False(new OfflineSession().IsOnline);
    }
}
