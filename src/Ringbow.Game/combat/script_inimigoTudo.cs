namespace Ringbow.Game;

/// <summary>
/// The enemy core: kind, health from the clock, facing, damage, reward, fall-out, two-player targets.
/// Online, a network-spawned enemy is run by its owner: the other computer's copy follows its state,
/// takes its kind and health from "StatusSetOn" and every hit from "DanoTomarOn", faces the target the
/// owner names, and waits for the owner to decide its death.
/// </summary>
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

    /// <summary>How long a hit flashes the enemy's sprite.</summary>
    public const double HitFlash = 0.1;

    /// <summary>What a kill pays online, to the killer only.</summary>
    public const int KillReward = 10;

    /// <summary>Health reached zero here: no more hits count, and no second reward.</summary>
    internal bool dead;

    // The player last named to the kind behaviour by a target call; 0 for none yet.
    private int _targetTold;

    private NetworkView View => view ?? Require<NetworkView>();

    /// <summary>Online and network-spawned: one computer owns it, the other holds a copy.</summary>
    internal bool Networked => World.Network.IsOnline && View.OwnerId != 0;

    /// <summary>This copy runs the enemy: always offline and for a local enemy, online only on its owner's computer.</summary>
    internal bool Runs => !Networked || View.IsMine;

    protected override void OnStart()
    {
        view = Require<NetworkView>();
        obj_player = World.FindWithTag(Tags.Player);
        // Online the target is chosen among both archers by the owner, and named to every copy.
        if (obj_player is null || Networked)
        {
            dois = true;
            if (Runs) Invoke(nameof(SetPlayer), 1f);
        }
        if (!Runs) PrepareCopy();
        obj_cam = World.Find(Templates.CameraRigName);
        // An enemy given its kind before its start (online, by its status) keeps that kind's sprite.
        if (tipo == "") foreach (var s in spr_inimigos) s.SetActive(false);
        barraFrenteEscalaIni_x = spr_vidaBarraFrente.Transform.LocalScale.X;
        escalaXIni = Transform.LocalScale.X;
        // A kind is drawn once: an enemy given its status before its start keeps it.
        if (!dois && tipo == "")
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

    /// <summary>The other computer's copy stands where its owner's stream puts it, and pushes nobody.</summary>
    private void PrepareCopy()
    {
        var rb = Require<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        Require<MeshCollider>().IsTrigger = true;
    }

    /// <summary>Health of each kind, in the order of the draw: the roll from the clock's seconds and the base.</summary>
    private static readonly (string Tipo, int RMin, int RMax, float Base)[] Kinds =
    {
        ("lenhador", 3, 5, 30f),
        ("drone", 5, 9, 1f),
        ("mineiro", 5, 7, 40f),
    };

    public void InimigoTipoSet() => InimigoTipoSet(World.Random.Range(1, 3));

    /// <summary>Kind <paramref name="k"/> (1 to 3): its sprite, and its behaviour switched on.</summary>
    private void InimigoTipoSet(int k)
    {
        spr_inimigos[k - 1].SetActive(true);
        switch (k)
        {
            case 1:
                tipo = "lenhador";
                Require<script_inimigoLenhadorTudo>().Enabled = true;
                break;
            case 2:
                tipo = "drone";
                Require<Rigidbody>().UseGravity = false;
                Require<MeshCollider>().IsTrigger = true;
                Require<script_inimigoDroneTudo>().Enabled = true;
                break;
            default:
                tipo = "mineiro";
                Require<script_inimigoMineiroTudo>().Enabled = true;
                break;
        }
    }

    private static int KindNumber(string tipo) => Array.FindIndex(Kinds, t => t.Tipo == tipo) + 1;

    public void StatusSet(float _tempo)
    {
        int k = KindNumber(tipo);
        if (k > 0) StatusSet(_tempo, World.Random.Range(Kinds[k - 1].RMin, Kinds[k - 1].RMax));
        else vidaAtual = vidaMax;
    }

    private void StatusSet(float _tempo, int r)
    {
        float s = _tempo % 60f;
        vidaMax = s * r + Kinds[KindNumber(tipo) - 1].Base;
        vidaAtual = vidaMax;
    }

    /// <summary>The draws of an online enemy, made once by its spawner: the kind (1 to 3) and the health roll of that kind.</summary>
    public static (int Tipo, int R) DrawStatus(Rng random)
    {
        int k = random.Range(1, 3);
        return (k, random.Range(Kinds[k - 1].RMin, Kinds[k - 1].RMax));
    }

    /// <summary>
    /// The online status, on every copy: the kind and the health roll its spawner drew, and the spawner's
    /// clock. A clock that is not a finite time, a kind or roll no spawner draws, or a second status (a
    /// kind is drawn once) are refused.
    /// </summary>
    [RemoteCall]
    public bool StatusSetOn(float _tempo, int _tipo, int _r)
    {
        if (!float.IsFinite(_tempo) || _tempo < 0f || _tipo < 1 || _tipo > Kinds.Length) return false;
        if (_r < Kinds[_tipo - 1].RMin || _r > Kinds[_tipo - 1].RMax || tipo != "") return false;
        foreach (var s in spr_inimigos) s.SetActive(false);
        InimigoTipoSet(_tipo);
        StatusSet(_tempo, _r);
        return true;
    }

    protected override void OnFrame()
    {
        Face(dois ? playerAlvo : obj_player);
        // A copy follows its owner; it shows the health every copy keeps.
        if (!Runs)
        {
            ShowHealth();
            return;
        }
        if (Transform.Position.Y < LevelKit.FallLine)
        {
            // Fallen out: no reward. Online its owner removes it from both computers.
            World.Network.Despawn(Object);
            return;
        }
        ShowHealth();
    }

    private void ShowHealth()
    {
        if (vidaMax == 0f) return;
        var s = spr_vidaBarraFrente.Transform.LocalScale;
        spr_vidaBarraFrente.Transform.LocalScale = new Vector3(vidaAtual / vidaMax * barraFrenteEscalaIni_x, s.Y, s.Z);
    }

    private void Face(SceneObject? alvo)
    {
        if (alvo is null || alvo.IsDestroyed) return;
        if (Transform.EulerAngles.Z != alvo.Transform.EulerAngles.Z) return;
        Vector3 e = Transform.Position, p = alvo.Transform.Position;
        if (!Leg.TryOf(obj_cam?.GetComponent<script_cameraTudo>()?.cameraLado ?? 0, out var leg)) return;
        bool direita = leg.Rightward(e, p) > 0f;
        var s = Transform.LocalScale;
        float x = direita ? escalaXIni : -escalaXIni;
        if (s.X != x) Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public void DanoTomar(int _dano)
    {
        // A dead enemy waiting for the end of the frame takes no more hits and pays no second reward.
        if (Object.DestroyRequested) return;
        vidaAtual -= _dano;
        Flash();
        if (vidaAtual <= 0f)
        {
            obj_player?.GetComponent<script_playerTudo>()?.DinheiroTextAtt(World.Random.Range(9, 20));
            World.Destroy(Object);
        }
    }

    // A hit flashes the enemy's sprite; it changes nothing else.
    private void Flash()
    {
        foreach (var s in spr_inimigos)
        {
            var sr = s.GetComponent<SpriteRenderer>();
            if (sr is not null && s.ActiveSelf) sr.FlashUntil = World.Time + HitFlash;
        }
    }

    /// <summary>
    /// An arrow's hit online, applied by every copy, so the health agrees. The death is decided on the
    /// owner's copy: it pays the killer (named by its archer's network id) once, through that archer, and
    /// removes the enemy from both computers. Damage no arrow deals, or a negative id, is refused.
    /// </summary>
    [RemoteCall]
    public bool DanoTomarOn(int _dano, int _donoID)
    {
        if (_dano < 1 || _dano > script_tiroTudo.MaxDamage || _donoID < 0) return false;
        if (Object.DestroyRequested || dead) return true;
        vidaAtual -= _dano;
        Flash();
        if (vidaAtual > 0f) return true;
        dead = true;
        if (!Runs) return true;
        PlayerIds.Find(World, _donoID)?.GetComponent<NetworkView>()?.Rpc(nameof(script_playerTudo.DinheiroTextAtt), RpcTarget.AllBuffered, KillReward);
        World.Network.Despawn(Object);
        return true;
    }

    /// <summary>A target call reached this copy: it faces the archer the owner chose.</summary>
    internal void HearTarget(SceneObject? alvo)
    {
        if (!Runs) playerAlvo = alvo;
    }

    public void SetPlayer()
    {
        players = World.FindAllWithTag(Tags.Player);
        playerAlvo = null;
        foreach (var p in players)
        {
            if (playerAlvo is null) { playerAlvo = p; continue; }
            if (Vector3.Distance(p.Transform.Position, Transform.Position) < Vector3.Distance(playerAlvo.Transform.Position, Transform.Position))
                playerAlvo = p;
        }
        if (playerAlvo is not null) TellTarget(PlayerIds.Of(playerAlvo));
        Invoke(nameof(SetPlayer), 1f);
    }

    // The kind behaviour switched on hears of a new target; an unchanged one is not told again, since
    // every call is kept for later joiners and a call a second would only fill the room's buffer.
    // Online an archer the server has not named yet is told once it has its id.
    private void TellTarget(int id)
    {
        if (id == _targetTold || (id == 0 && World.Network.IsOnline)) return;
        bool told = false;
        if (GetComponent<script_inimigoDroneTudo>() is { IsActiveAndEnabled: true })
        {
            view.Rpc(nameof(script_inimigoDroneTudo.DronePlayerAlvoSet), RpcTarget.AllBuffered, id);
            told = true;
        }
        if (GetComponent<script_inimigoLenhadorTudo>() is { IsActiveAndEnabled: true })
        {
            view.Rpc(nameof(script_inimigoLenhadorTudo.LenhadorPlayerAlvoSet), RpcTarget.AllBuffered, id);
            told = true;
        }
        if (GetComponent<script_inimigoMineiroTudo>() is { IsActiveAndEnabled: true })
        {
            view.Rpc(nameof(script_inimigoMineiroTudo.MineiroPlayerAlvoSet), RpcTarget.AllBuffered, id);
            told = true;
        }
        if (told) _targetTold = id;
    }
}
