using Ringbow.Net.Client;
using Ringbow.Relay.Manifest;

namespace Ringbow.Game;

/// <summary>
/// Two-player play for one world: the room client, made at the first connection and kept (so a
/// server this computer hosts outlives a return to the menu and serves the next game), the address
/// given on the command line, the notice the menu shows after a connection was lost in play, and
/// how the last run ended, offline or online.
/// The client is the world's network session only while connecting and playing; leaving puts the
/// offline session back.
/// </summary>
public sealed class OnlinePlay : IDisposable
{
    private readonly NetworkManifest? _manifest;
    private readonly RoomClientOptions _options;

    /// <param name="manifest">What the game publishes (<see cref="GameManifest"/>).</param>
    /// <param name="options">The client's settings, with the embedded server it starts when none answers on this computer.</param>
    /// <param name="server">An address to connect to at once, without asking (the command line's).</param>
    public OnlinePlay(NetworkManifest manifest, RoomClientOptions? options = null, string? server = null)
    {
        _manifest = manifest;
        _options = options ?? new RoomClientOptions();
        Server = server;
    }

    private OnlinePlay()
    {
        _options = new RoomClientOptions();
    }

    /// <summary>No two-player play in this world (tools, benches, soaks): the loading screen says so.</summary>
    public static OnlinePlay Off() => new();

    public bool Enabled => _manifest is not null;

    /// <summary>Where to connect at once, skipping the question; null asks the player.</summary>
    public string? Server { get; }

    public RoomClient? Client { get; private set; }

    /// <summary>Why the last game ended, for the menu to say once; null when there is nothing to say.</summary>
    public string? Notice { get; set; }

    /// <summary>How the last run ended (the archer's death or a fall, offline too), for the menu to show once; null when there is nothing to show.</summary>
    public RunSummary? LastRun { get; set; }

    /// <summary>The client of this world, made on first use with the world's log.</summary>
    public RoomClient ClientFor(World world)
    {
        if (_manifest is null) throw new InvalidOperationException("two-player play is off in this world");
        return Client ??= new RoomClient(_manifest, _options, world.Log);
    }

    /// <summary>Makes the client the world's network session and starts connecting: to this computer (hosting when nobody answers) or to another.</summary>
    public void Connect(World world, ServerAddress address)
    {
        var client = ClientFor(world);
        if (client.IsOnline) client.Disconnect();
        world.Network = client;
        if (address.IsThisComputer) client.ConnectOrHost(address.Port);
        else client.Connect(address.Host, address.Port);
    }

    /// <summary>Leaves the service (and so the room): the world goes back to playing offline.</summary>
    public static void Leave(World world)
    {
        if (world.Network is OfflineSession) return;
        world.Network.Disconnect();
        world.Network = new OfflineSession();
    }

    /// <summary>Every way back from two-player play: leave the service, then the menu.</summary>
    public static void LeaveToMenu(World world)
    {
        Leave(world);
        world.LoadScene(scene_menu.Name);
    }

    public void Dispose()
    {
        Client?.Dispose();
        Client = null;
    }
}
