using Ringbow.Net.Client;
using Ringbow.Net.Wire;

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

    /// <summary>Where the menu hears why a game ended.</summary>
    internal OnlinePlay? online;

    /// <summary>The clock runs, and chests and waves start, only with exactly this many players in the room.</summary>
    public const int JogadoresDaPartida = 2;

    private readonly CicloDiaNoite _ciclo = new();
    private readonly HudDoNivel _hud = new();
    private RoomClient? _cliente;
    private int _telaVersao = -1;

    private bool DoisNaSala => World.Network.Players.Count == JogadoresDaPartida;

    protected override void OnStart()
    {
        World.TargetFrameRate = 60;
        Invoke(nameof(TempoSet), 0.1f);
        obj_player = PlayerSpawnar();
        view = GetComponent<NetworkView>();
        cam = World.MainCamera();
        if (view is { IsMine: true }) obj_player?.GetComponent<NetworkView>()?.Rpc(nameof(script_playerTudo.Cu), RpcTarget.All);
        var rig = World.Find("prefab_obj_camera")?.GetComponent<script_cameraTudo>();
        if (rig is not null) rig.obj_player = obj_player;
        _ciclo.Encontrar(World);
        SetUIElementsValue();
        SetUIElementsDisplacement();
        if (DoisNaSala)
        {
            SpawnarBaus();
            Invoke(nameof(SpawnInimigo), 5f);
        }
        else
        {
            foreach (var o in World.FindAllWithTag("Spawn")) o.GetComponent<script_spawnInimigoTudo>()?.Destruir();
        }
        spawnsInimigos = World.FindAllWithTag("Spawn");
        DestruirSpawnsBau();
        CicloDiaNoite.Musica(World, GetComponent<AudioPlayer>()!);
        if (CicloDiaNoite.CicloNaCena(World.ActiveSceneName))
        {
            _ciclo.Escurecer();
            InvokeRepeating(nameof(CicloSet), cicloCD, cicloCD);
        }
        ConexaoSeguir();
    }

    private SceneObject? PlayerSpawnar()
    {
        if (prefab_obj_player is null)
        {
            World.Log.Warning($"{World.ActiveSceneName}: the online director has no player template");
            return null;
        }
        var p = World.Network.Spawn(World, prefab_obj_player.Name, Transform.Position, Quaternion.Identity);
        if (p is null) World.Log.Warning($"{World.ActiveSceneName}: this computer's archer could not be spawned");
        return p;
    }

    protected override void OnFrame()
    {
        if (CicloDiaNoite.GiraTodoQuadro(World.ActiveSceneName)) _ciclo.Girar(cicloOffset);
        // A desktop window can change size; the HUD follows it.
        if (_telaVersao != World.Screen.Version)
        {
            if (_telaVersao >= 0) SetUIElementsDisplacement();
            _telaVersao = World.Screen.Version;
        }
    }

    /// <summary>The clock tick: it advances only while the room holds exactly two players.</summary>
    public void TempoSet()
    {
        if (DoisNaSala)
        {
            tempo += 0.1f;
            if (txt_tempo is not null) txt_tempo.Text = script_admGameOff.RelogioTexto(tempo);
        }
        Invoke(nameof(TempoSet), 0.1f);
    }

    public void CicloSet() => _ciclo.Tique(cicloOffset, cam, obj_player);

    private void SetUIElementsValue() => _hud.Encontrar(World);

    private void SetUIElementsDisplacement() => _hud.Colocar(World);

    /// <summary>A wave: every spawn point gets one draw for each camera rig whose world side is its own.</summary>
    public void SpawnInimigo()
    {
        var rig = World.Find("prefab_obj_camera")?.GetComponent<script_cameraTudo>();
        if (rig is not null && rig.personagemMover) Ondas.Lancar(World, spawnsInimigos, LadosDasCameras(), true, tempo);
        Invoke(nameof(SpawnInimigo), 15f);
    }

    private List<int> LadosDasCameras()
    {
        var lados = new List<int>();
        foreach (var o in World.FindAllWithTag("Cam"))
            if (o.GetComponent<script_cameraTudo>() is { } rig) lados.Add(rig.cameraLado);
        return lados;
    }

    public void SpawnarBaus() => Ondas.SpawnarBaus(World, true);

    public void DestruirSpawnsBau() => Ondas.DestruirSpawnsBau(World);

    /// <summary>The back button: leaves the room and the service, then the menu.</summary>
    public void VoltarMenu() => OnlinePlay.LeaveToMenu(World);

    // A connection lost in play is said on the menu.
    private void ConexaoSeguir()
    {
        _cliente = World.Network as RoomClient;
        if (_cliente is not null) _cliente.Events += OnEvento;
    }

    private void OnEvento(RoomEvent e)
    {
        if (e is not DisconnectedEvent d || d.Reason == Reason.LeftByRequest) return;
        if (online is not null) online.Notice = $"The connection was lost: {d.Text}.";
        OnlinePlay.LeaveToMenu(World);
    }

    protected override void OnDestroyed()
    {
        if (_cliente is not null) _cliente.Events -= OnEvento;
    }
}
