using System.Runtime.InteropServices;
using Ringbow.Net.Client;
using Ringbow.Relay.Wire;

namespace Ringbow.Game;

/// <summary>
/// The online level director: network-spawns this computer's archer, runs the level clock while the
/// room holds two players, places the chests and sends the waves when it starts with two, and
/// leaves the room on the way out. Offline scenes carry it switched off.
/// </summary>
public class script_admGameOn : Component
{
    // Not public, so the offline scenes that carry this director switched off dump as they always did.
    internal NetworkView? view;
    internal UiText? txt_tempo;
    internal float tempo;
    internal float cicloCD = 1f;
    internal float cicloOffset = 0f;
    internal Camera? cam;
    internal SceneObject? obj_player;
    internal SceneObject[] spawnsInimigos = Array.Empty<SceneObject>();
    internal ObjectTemplate? prefab_obj_player;

    /// <summary>
    /// Where the room's archers start, by the order their players joined (level data): the second a short
    /// way from the first, so the two never stand on one spot; later players share the last.
    /// </summary>
    internal Vector3[] pontosPlayer = Array.Empty<Vector3>();

    /// <summary>Where the menu hears why a game ended.</summary>
    internal OnlinePlay? online;

    /// <summary>The clock runs, and chests and waves start, only with exactly this many players in the room.</summary>
    public const int PlayersPerGame = 2;

    private readonly DayNightCycle _cycle = new();
    private readonly LevelHud _hud = new();
    private RoomClient? _client;
    private int _screenVersion = -1;

    private bool TwoInRoom => World.Network.Players.Count == PlayersPerGame;

    /// <summary>True when this director found two players at its start, so it placed the chests and sends the waves.</summary>
    public bool RunsWaves { get; private set; }

    protected override void OnStart()
    {
        World.TargetFrameRate = 60;
        Invoke(nameof(TempoSet), 0.1f);
        obj_player = SpawnPlayer();
        view = GetComponent<NetworkView>();
        cam = World.MainCamera();
        if (view is { IsMine: true }) obj_player?.GetComponent<NetworkView>()?.Rpc(nameof(script_playerTudo.Cu), RpcTarget.All);
        var rig = World.Find(Templates.CameraRigName)?.GetComponent<script_cameraTudo>();
        if (rig is not null) rig.obj_player = obj_player;
        _cycle.Find(World);
        SetUIElementsValue();
        SetUIElementsDisplacement();
        if (TwoInRoom)
        {
            RunsWaves = true;
            SpawnarBaus();
            Invoke(nameof(SpawnInimigo), 5f);
        }
        else
        {
            foreach (var o in World.FindAllWithTag(Tags.Spawn)) o.GetComponent<script_spawnInimigoTudo>()?.Destruir();
        }
        spawnsInimigos = World.FindAllWithTag(Tags.Spawn);
        DestruirSpawnsBau();
        DayNightCycle.StartMusic(World, Require<AudioPlayer>());
        if (DayNightCycle.RunsIn(World.ActiveSceneName))
        {
            _cycle.Darken();
            InvokeRepeating(nameof(CicloSet), cicloCD, cicloCD);
        }
        WatchConnection();
    }

    private SceneObject? SpawnPlayer()
    {
        if (prefab_obj_player is null)
        {
            World.Log.Warning($"{World.ActiveSceneName}: the online director has no player template");
            return null;
        }
        var p = World.Network.Spawn(World, prefab_obj_player.Name, StartPoint(), Quaternion.Identity);
        if (p is null) World.Log.Warning($"{World.ActiveSceneName}: this computer's archer could not be spawned");
        return p;
    }

    // This computer's place in the room's join order picks its start point.
    private Vector3 StartPoint()
    {
        if (pontosPlayer.Length == 0) return Transform.Position;
        var players = World.Network.Players;
        int i = 0;
        while (i < players.Count && players[i] != World.Network.LocalPlayerId) i++;
        return pontosPlayer[i < players.Count ? Math.Min(i, pontosPlayer.Length - 1) : 0];
    }

    protected override void OnFrame()
    {
        if (DayNightCycle.TurnsEveryFrame(World.ActiveSceneName)) _cycle.Turn(cicloOffset);
        // A desktop window can change size; the HUD follows it.
        if (_screenVersion != World.Screen.Version)
        {
            if (_screenVersion >= 0) SetUIElementsDisplacement();
            _screenVersion = World.Screen.Version;
        }
    }

    /// <summary>The clock tick: it advances only while the room holds exactly two players.</summary>
    public void TempoSet()
    {
        if (TwoInRoom)
        {
            tempo += 0.1f;
            if (txt_tempo is not null) txt_tempo.Text = script_admGameOff.ClockText(tempo);
        }
        Invoke(nameof(TempoSet), 0.1f);
    }

    public void CicloSet() => _cycle.Tick(cicloOffset, cam, obj_player);

    private void SetUIElementsValue() => _hud.Find(World);

    private void SetUIElementsDisplacement() => _hud.Place(World);

    /// <summary>A wave: every spawn point gets one draw for each camera rig whose world side is its own.</summary>
    public void SpawnInimigo()
    {
        var rig = World.Find(Templates.CameraRigName)?.GetComponent<script_cameraTudo>();
        if (rig is not null && rig.personagemMover) Waves.Launch(World, spawnsInimigos, CollectionsMarshal.AsSpan(CameraSides()), true, tempo);
        Invoke(nameof(SpawnInimigo), 15f);
    }

    // Filled again for each wave.
    private readonly List<int> _lados = new(2);

    private List<int> CameraSides()
    {
        var lados = _lados;
        lados.Clear();
        foreach (var o in World.FindAllWithTag(Tags.Cam))
            if (o.GetComponent<script_cameraTudo>() is { } rig) lados.Add(rig.cameraLado);
        return lados;
    }

    public void SpawnarBaus() => Waves.SpawnarBaus(World, true);

    public void DestruirSpawnsBau() => Waves.DestruirSpawnsBau(World);

    /// <summary>The back button: leaves the room and the service, then the menu.</summary>
    public void VoltarMenu() => OnlinePlay.LeaveToMenu(World);

    // A connection lost in play is said on the menu.
    private void WatchConnection()
    {
        _client = online?.Client;
        if (_client is not null) _client.Events += OnRoomEvent;
    }

    private void OnRoomEvent(RoomEvent e)
    {
        switch (e)
        {
            case ObjectSpawnedEvent s when s.Template == EconomyTemplates.Chest.Name:
                OthersChestArrived(s.Owner);
                break;
            case DisconnectedEvent d when d.Reason != Reason.LeftByRequest:
                if (online is not null) online.Notice = $"The connection was lost: {d.Text}.";
                OnlinePlay.LeaveToMenu(World);
                break;
        }
    }

    /// <summary>
    /// One chest at each chest point: where both computers placed theirs (both found two players at
    /// their start, as in the second online level), the room's host's stay and the other computer
    /// takes its own back as soon as the host's arrive. Each computer still rolls its own rarity and
    /// keeps its own purchases.
    /// </summary>
    private void OthersChestArrived(int owner)
    {
        if (_client is not { InRoom: true } net || !RunsWaves || net.IsHost || owner != net.HostActor) return;
        foreach (var o in World.FindAllWithTag(Tags.Bau))
            if (o.GetComponent<NetworkView>() is { } v && v.OwnerId == net.LocalPlayerId && !o.DestroyRequested)
                net.Despawn(o);
    }

    protected override void OnDestroyed()
    {
        if (_client is not null) _client.Events -= OnRoomEvent;
    }
}
