namespace Ringbow.Game;

/// <summary>The enemy core: kind, health from the clock, facing, damage, reward, fall-out, two-player targets.</summary>
public class script_inimigoTudo : Component
{
    public NetworkView view = null!;
    public SceneObject spr_vidaBarraFrente = null!;
    public float barraFrenteEscalaIni_x;
    public float vidaMax;
    public string tipo = "";
    public float vidaAtual;
    public SceneObject? obj_player;
    public SceneObject? obj_cam;
    public float escalaXIni;
    public SceneObject[] spr_inimigos = new SceneObject[3];
    public SceneObject[] players = Array.Empty<SceneObject>();
    public bool dois;
    public SceneObject? playerAlvo;

    protected override void OnStart()
    {
        view = GetComponent<NetworkView>()!;
        obj_player = World.FindWithTag("Player");
        if (obj_player is null)
        {
            dois = true;
            Invoke(nameof(SetPlayer), 1f);
        }
        obj_cam = World.Find("prefab_obj_camera");
        foreach (var s in spr_inimigos) s.SetActive(false);
        barraFrenteEscalaIni_x = spr_vidaBarraFrente.Transform.LocalScale.X;
        escalaXIni = Transform.LocalScale.X;
        if (!dois)
        {
            InimigoTipoSet();
            StatusSet(0f);
        }
        if (World.Random.Range(1, 2) == 1)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
    }

    public void InimigoTipoSet()
    {
        int k = World.Random.Range(1, 3);
        spr_inimigos[k - 1].SetActive(true);
        switch (k)
        {
            case 1:
                tipo = "lenhador";
                GetComponent<script_inimigoLenhadorTudo>()!.Enabled = true;
                break;
            case 2:
                tipo = "drone";
                GetComponent<Rigidbody>()!.UseGravity = false;
                GetComponent<MeshCollider>()!.IsTrigger = true;
                GetComponent<script_inimigoDroneTudo>()!.Enabled = true;
                break;
            default:
                tipo = "mineiro";
                GetComponent<script_inimigoMineiroTudo>()!.Enabled = true;
                break;
        }
    }

    public void StatusSet(float _tempo)
    {
        float s = _tempo % 60f;
        switch (tipo)
        {
            case "lenhador": vidaMax = s * World.Random.Range(3, 5) + 30f; break;
            case "drone": vidaMax = s * World.Random.Range(5, 9) + 1f; break;
            case "mineiro": vidaMax = s * World.Random.Range(5, 7) + 40f; break;
        }
        vidaAtual = vidaMax;
    }

    [RemoteCall]
    public void StatusSetOn(float _tempo)
    {
        if (World.Network.IsHost) return;
        InimigoTipoSet();
        StatusSet(_tempo);
    }

    protected override void OnFrame()
    {
        Encarar(dois ? playerAlvo : obj_player);
        if (dois && !view.IsMine) return;
        if (Transform.Position.Y < -20f)
        {
            World.Destroy(Object);
            return;
        }
        if (vidaMax != 0f)
        {
            var s = spr_vidaBarraFrente.Transform.LocalScale;
            spr_vidaBarraFrente.Transform.LocalScale = new Vector3(vidaAtual / vidaMax * barraFrenteEscalaIni_x, s.Y, s.Z);
        }
    }

    private void Encarar(SceneObject? alvo)
    {
        if (alvo is null || alvo.IsDestroyed) return;
        if (Transform.EulerAngles.Z != alvo.Transform.EulerAngles.Z) return;
        Vector3 e = Transform.Position, p = alvo.Transform.Position;
        int lado = obj_cam?.GetComponent<script_cameraTudo>()?.cameraLado ?? 0;
        bool direita;
        switch (lado)
        {
            case 1: direita = e.X < p.X; break;
            case 2: direita = e.Z < p.Z; break;
            case 3: direita = e.X > p.X; break;
            case 4: direita = e.Z > p.Z; break;
            default: return;
        }
        var s = Transform.LocalScale;
        float x = direita ? escalaXIni : -escalaXIni;
        if (s.X != x) Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public void DanoTomar(int _dano)
    {
        // A dead enemy waiting for the end of the frame takes no more hits and pays no second reward.
        if (Object.DestroyRequested) return;
        vidaAtual -= _dano;
        Piscar();
        if (vidaAtual <= 0f)
        {
            obj_player?.GetComponent<script_playerTudo>()?.DinheiroTextAtt(World.Random.Range(9, 20));
            World.Destroy(Object);
        }
    }

    // A hit flashes the enemy's sprite; it changes nothing else.
    private void Piscar()
    {
        foreach (var s in spr_inimigos)
        {
            var sr = s.GetComponent<SpriteRenderer>();
            if (sr is not null && s.ActiveSelf) sr.FlashUntil = World.Time + 0.1;
        }
    }

    [RemoteCall]
    public void DanoTomarOn(int _dano, int _donoID)
    {
        if (Object.DestroyRequested) return;
        vidaAtual -= _dano;
        Piscar();
        if (vidaAtual > 0f) return;
        // The killer is named by its network id; only its own computer pays, so the reward comes once.
        var matador = PlayerIds.Find(World, _donoID)?.GetComponent<NetworkView>();
        if (matador is { IsMine: true }) matador.Rpc(nameof(script_playerTudo.DinheiroTextAtt), RpcTarget.AllBuffered, 10);
        if (view.IsMine) World.Network.Despawn(Object);
        if (World.Network.IsHost) World.Destroy(Object);
    }

    public void SetPlayer()
    {
        players = World.FindAllWithTag("Player");
        playerAlvo = null;
        foreach (var p in players)
        {
            if (playerAlvo is null) { playerAlvo = p; continue; }
            if (Vector3.Distance(p.Transform.Position, Transform.Position) < Vector3.Distance(playerAlvo.Transform.Position, Transform.Position))
                playerAlvo = p;
        }
        if (playerAlvo is not null)
        {
            int id = PlayerIds.Of(playerAlvo);
            if (GetComponent<script_inimigoDroneTudo>() is { IsActiveAndEnabled: true })
                view.Rpc("DronePlayerAlvoSet", RpcTarget.AllBuffered, id);
            if (GetComponent<script_inimigoLenhadorTudo>() is { IsActiveAndEnabled: true })
                view.Rpc("LenhadorPlayerAlvoSet", RpcTarget.AllBuffered, id);
            if (GetComponent<script_inimigoMineiroTudo>() is { IsActiveAndEnabled: true })
                view.Rpc("MineiroPlayerAlvoSet", RpcTarget.AllBuffered, id);
        }
        Invoke(nameof(SetPlayer), 1f);
    }
}
