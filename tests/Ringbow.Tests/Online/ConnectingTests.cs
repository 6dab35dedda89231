/*
 * Plays the way from the loading screen through the lobby into a room, over loopback, with a real
 * relay behind it. The rig owns the server and the simulated computers; a test types into fields
 * and presses buttons by name, then uses Must to wait for a text or a scene, because replies take
 * time to arrive. The failures have to leave the player on a screen that gives the reason, with an
 * offline session where no connection was made. One test has no server at its address, so that one
 * of the two games must host.
 */
using System.Net;
using System.Net.Sockets;
using Ringbow.Game;
using Ringbow.Net.Client;
using Ringbow.Relay.Manifest;
using Ringbow.Platform.Network;
using Ringbow.Relay;

namespace Ringbow.Tests.Online;

/// <summary>The loading screen and the lobby against a real server: connecting, hosting, refusals and their reasons.</summary>
public class ConnectingTests
{
    /// <summary>A loopback UDP port nobody listens on (bound, then let go).</summary>
    private static int FreePort()
    {
        // Binding to port 0 lets the system choose a free port. The number has to be read before
        // the socket is disposed on return.
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Short limits, so that a connection that must fail does so in about a second.
    /// </summary>
    private static RoomClientOptions Quick => new() { ConnectTimeout = TimeSpan.FromSeconds(1), ProbeTimeout = TimeSpan.FromSeconds(0.3) };

    [Fact]
    public void With_no_server_answering_the_loading_screen_says_why_offers_another_try_and_back_leads_to_the_menu()
    {
        using var rig = new OnlineRig();
        var c = rig.Computer("A", $"127.0.0.1:{FreePort()}", Quick);
        rig.Must(() => c.Text("txt_estado").StartsWith("Could not connect", StringComparison.Ordinal), "the failure said");
        Assert.Contains("no server answered", c.Text("txt_estado"));
        Assert.NotNull(c.World.Find("btn_conectar"));
        // After the failure the world is back on an offline session, and the button for another
        // try is there.
        Assert.IsType<OfflineSession>(c.World.Network);

        c.Press("btn_voltar");
        rig.Step();
        Assert.Equal(scene_menu.Name, c.Scene);
    }

    [Fact]
    public void A_server_of_another_version_is_refused_with_that_reason()
    {
        // The server's manifest lists another prefab and no calls, while the version number is the
        // same. The refusal must therefore come from comparing the manifests, and its text speaks
        // of another build of that version.
        var other = NetworkManifest.Create(new[] { "prefab_obj_other" }, Array.Empty<CallSignature>());
        using var rig = new OnlineRig(serverManifest: other);
        var c = rig.Computer("A");
        rig.Must(() => c.Text("txt_estado").StartsWith("Could not connect", StringComparison.Ordinal), "the refusal said");
        Assert.Contains($"this server runs another build of version {Relay.Wire.BuildVersion.Number}", c.Text("txt_estado"));
        Assert.Equal(scene_loading.Name, c.Scene);
    }

    [Fact]
    public void The_address_field_starts_with_the_last_address_that_worked_and_connect_uses_what_is_typed()
    {
        using var rig = new OnlineRig();
        // This computer is given no address to connect to, so it stays on the loading screen until
        // the button is pressed.
        var a = rig.Asking("A");
        rig.Step();
        Assert.Equal("127.0.0.1", a.World.Find("if_servidor")!.GetComponent<Ringbow.Platform.UI.UiInputField>()!.Text);
        Assert.False(a.Online.Client?.IsOnline ?? false, "without an address given it waits to be asked");

        // The spaces around the address are there on purpose: the connection must work, and the
        // stored setting checked below must be without them.
        a.Type("if_servidor", " " + rig.Address + " ");
        a.Press("btn_conectar");
        rig.Must(() => a.Scene == scene_lobby.Name, "in the lobby");
        Assert.Equal(rig.Address, a.World.Settings.GetString(script_serverConnect.ServerSetting, ""));

        a.Press("btn_voltar");
        rig.Must(() => a.Scene == scene_menu.Name, "back at the menu");
        // The loading screen is opened a second time to show that the field is now filled from the
        // stored address and no longer with 127.0.0.1.
        a.World.LoadScene(scene_loading.Name);
        rig.Seconds(0.05);
        Assert.Equal(rig.Address, a.World.Find("if_servidor")!.GetComponent<Ringbow.Platform.UI.UiInputField>()!.Text);
    }

    [Theory]
    [InlineData("127.0.0.1:99999", "port")]
    [InlineData("my server", "not a computer's name")]
    public void A_bad_address_is_named_and_nothing_is_sent(string typed, string said)
    {
        using var rig = new OnlineRig();
        var a = rig.Asking("A");
        rig.Step();
        a.Type("if_servidor", typed);
        a.Press("btn_conectar");
        rig.Step();
        Assert.Contains(said, a.Text("txt_estado"));
        // The address is refused before a client is made, so there is nothing that could have sent
        // a packet.
        Assert.Null(a.Online.Client);
        Assert.IsType<OfflineSession>(a.World.Network);
    }

    [Fact]
    public void Two_games_started_together_on_one_computer_meet_one_hosting_and_the_host_shows_the_address_for_friends()
    {
        // Both games get the same port, on which nothing listens yet. One of them has to start the
        // relay there and the other has to find it.
        int port = FreePort();
        var serverLog = new List<string>();
        var manifest = GameManifest.Build();
        // The tests send nothing beyond loopback: the hosted relay listens there only.
        var hosting = new RoomClientOptions
        {
            ProbeTimeout = TimeSpan.FromSeconds(0.3),
            EmbeddedRelay = RelayHost.Embedded(manifest, new CallbackLog(l => { lock (serverLog) serverLog.Add(l); }), IPAddress.Loopback),
        };
        using var rig = new OnlineRig();
        var a = rig.Computer("A", $"127.0.0.1:{port}", hosting);
        var b = rig.Computer("B", $"127.0.0.1:{port}", hosting);
        rig.Must(() => a.Scene == scene_lobby.Name && b.Scene == scene_lobby.Name, "both in the lobby");
        rig.Step();
        // Which of the two becomes the host is not fixed, so the test looks for the one with a
        // hosted relay and does not assume A.
        var hosts = new[] { a, b }.Where(c => c.Client.HostedRelay is not null).ToList();
        Assert.Single(hosts);
        Assert.StartsWith("This computer hosts the game", hosts[0].Text("txt_amigo"));
        Assert.Equal("", new[] { a, b }.Single(c => c.Client.HostedRelay is null).Text("txt_amigo"));

        // A makes the room whether it hosts or not, so this also works when the room's creator is
        // only a client of the other's relay.
        a.Type("if_create", "sala");
        a.Press("btn_create");
        rig.Must(() => a.Scene == scene_gameOn_01.Name, "A in its room");
        b.Type("if_join", "sala");
        b.Press("btn_join");
        rig.Must(() => a.Archers.Length == 2 && b.Archers.Length == 2, "two archers on each");
    }

    [Fact]
    public void The_lobby_says_why_a_room_could_not_be_made_or_joined_and_names_go_as_typed()
    {
        // With two players to a room, A and B fill it and C can be refused for a full room.
        using var rig = new OnlineRig(new RelayOptions { MaxPlayersPerRoom = 2 });
        var a = rig.Creates("A", "sala 1");
        var b = rig.InLobby("B");

        b.Type("if_create", "sala 1");
        b.Press("btn_create");
        rig.Must(() => b.Text("txt_aviso").Contains("room name in use"), "name in use said");

        // The name is not trimmed: "sala 1 " is another room.
        b.Type("if_join", "sala 1 ");
        b.Press("btn_join");
        rig.Must(() => b.Text("txt_aviso").Contains("no such room"), "no such room said");
        // A refusal leaves the player in the lobby, where the right name can be typed next.
        Assert.Equal(scene_lobby.Name, b.Scene);

        b.Type("if_join", "sala 1");
        b.Press("btn_join");
        rig.Must(() => b.Scene == scene_gameOn_01.Name, "B joined");

        var c = rig.InLobby("C");
        c.Type("if_join", "sala 1");
        c.Press("btn_join");
        rig.Must(() => c.Text("txt_aviso").Contains("room full"), "room full said");
        Assert.Equal(scene_gameOn_01.Name, a.Scene);
    }
}
