using Ringbow.Net.Client;

namespace Ringbow.Game;

/// <summary>
/// The loading screen's connection: connects to the server the address field names (this computer
/// unless changed, hosting there when none answers), joins the lobby and moves on to the lobby
/// screen. A failure says why and waits for another try or BACK. With an address given on the
/// command line it connects at once.
/// </summary>
public class script_serverConnect : Component
{
    /// <summary>The stored setting that keeps the last address that worked.</summary>
    public const string ServerSetting = "server";

    internal OnlinePlay online = null!;
    internal UiInputField if_servidor = null!;
    internal UiText txt_estado = null!;
    internal SceneObject btn_conectar = null!;

    private RoomClient? _client;
    private ServerAddress _address;

    protected override void OnStart()
    {
        if (!online.Enabled)
        {
            txt_estado.Text = "Two-player play is not available in this run.";
            if_servidor.Object.SetActive(false);
            btn_conectar.SetActive(false);
            return;
        }
        if_servidor.Text = World.Settings.GetString(ServerSetting, ServerAddress.ThisComputerDefault.ToString());
        txt_estado.Text = "The address of the computer that hosts the game.\nOn this computer (127.0.0.1) the game hosts it when nobody does.";
        if (online.Server is { } dado)
        {
            if_servidor.Text = dado;
            Connect();
        }
    }

    /// <summary>The CONNECT button: connects to the typed address.</summary>
    public void Connect()
    {
        if (!ServerAddress.TryParse(if_servidor.Text, out _address, out string erro))
        {
            txt_estado.Text = $"Cannot connect: {erro}.";
            return;
        }
        Watch(online.ClientFor(World));
        btn_conectar.SetActive(false);
        if_servidor.Object.SetActive(false);
        txt_estado.Text = $"Connecting to {_address}...";
        online.Connect(World, _address);
    }

    private void Watch(RoomClient cliente)
    {
        if (_client == cliente) return;
        _client = cliente;
        cliente.Events += OnRoomEvent;
    }

    private void OnRoomEvent(RoomEvent e)
    {
        switch (e)
        {
            case ConnectedEvent:
                txt_estado.Text = $"Connected to {_address}; entering the lobby...";
                _client!.JoinLobby();
                break;
            case LobbyJoinedEvent:
                World.Settings.SetString(ServerSetting, _address.ToString());
                _client!.LoadScene(World, scene_lobby.Name);
                break;
            case ConnectFailedEvent f:
                Fail($"Could not connect to {_address}:\n{f.Text}.");
                break;
            case DisconnectedEvent d when d.Reason != Relay.Wire.Reason.LeftByRequest:
                Fail($"The connection to {_address} was lost:\n{d.Text}.");
                break;
        }
    }

    // The field and the button come back for another try; BACK is always there.
    private void Fail(string porque)
    {
        OnlinePlay.Leave(World);
        txt_estado.Text = porque;
        if_servidor.Object.SetActive(true);
        btn_conectar.SetActive(true);
    }

    /// <summary>BACK: leaves the service and goes to the menu.</summary>
    public void Back() => OnlinePlay.LeaveToMenu(World);

    protected override void OnDestroyed()
    {
        if (_client is not null) _client.Events -= OnRoomEvent;
    }
}
