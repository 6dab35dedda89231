using Ringbow.Net.Client;
using Ringbow.Relay.Wire;

namespace Ringbow.Game;

/// <summary>
/// The lobby: creates a room under the typed name or joins the room of that name, and goes into the
/// first online level as soon as this computer is in a room. A refusal (a name in use, no such room,
/// a full room) says why on the screen; BACK leaves the service.
/// </summary>
public class script_roomManager : Component
{
    public UiInputField if_create = null!;
    public UiInputField if_join = null!;
    internal SceneObject img_telaConectou = null!;
    internal UiText txt_aviso = null!;
    internal UiText txt_amigo = null!;
    internal OnlinePlay online = null!;

    private RoomClient? _client;
    private int _screenVersion;

    protected override void OnStart()
    {
        FitScreen();
        _screenVersion = World.Screen.Version;
        _client = online.Client;
        if (_client is null || !_client.Connected)
        {
            txt_aviso.Text = "Not connected: go BACK and connect again.";
            return;
        }
        _client.Events += OnRoomEvent;
        txt_amigo.Text = ForFriends(_client);
    }

    protected override void OnFrame()
    {
        if (_screenVersion == World.Screen.Version) return;
        _screenVersion = World.Screen.Version;
        FitScreen();
    }

    private void FitScreen() => Hud.Cover(World, img_telaConectou);

    /// <summary>What a friend on another computer types, when this one hosts the server.</summary>
    private static string ForFriends(RoomClient cliente)
    {
        if (cliente.HostedRelay is not { } relay) return "";
        var ip = ServerAddress.ForFriends();
        return ip is null
            ? "This computer hosts the game; it has no network address for friends on other computers."
            : $"This computer hosts the game. Friends on other computers connect to {new ServerAddress(ip.ToString(), relay.Port)}";
    }

    /// <summary>Creates a room named as typed (in normalization form C, spaces kept), and enters it.</summary>
    public void CreateRoom()
    {
        if (_client is not { Connected: true }) return;
        txt_aviso.Text = "Creating the room...";
        _client.CreateRoom(RoomNames.Normalize(if_create.Text));
    }

    /// <summary>Joins the room named as typed (in normalization form C, spaces kept).</summary>
    public void JoinRoom()
    {
        if (_client is not { Connected: true }) return;
        txt_aviso.Text = "Joining the room...";
        _client.JoinRoom(RoomNames.Normalize(if_join.Text));
    }

    private void OnRoomEvent(RoomEvent e)
    {
        switch (e)
        {
            case RoomJoinedEvent:
                _client!.LoadScene(World, scene_gameOn_01.Name);
                break;
            case CreateFailedEvent f:
                txt_aviso.Text = $"Could not create the room: {f.Text}.";
                break;
            case JoinFailedEvent f:
                txt_aviso.Text = $"Could not join the room: {f.Text}.";
                break;
            case DisconnectedEvent d when d.Reason != Reason.LeftByRequest:
                OnlinePlay.Leave(World);
                txt_aviso.Text = $"The connection was lost: {d.Text}. Go BACK to connect again.";
                break;
        }
    }

    /// <summary>BACK: leaves the service and goes to the menu.</summary>
    public void Back() => OnlinePlay.LeaveToMenu(World);

    protected override void OnDestroyed()
    {
        if (_client is not null) _client.Events -= OnRoomEvent;
    }
}
