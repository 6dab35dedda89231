namespace Ringbow.Game;

/// <summary>The archer: reads the two sticks, walks, jumps, aims, and reacts to ground, vines, corners, chests and items.</summary>
public class script_playerTudo : Component
{
    public Rigidbody rb = null!;
    public NetworkView view = null!;
    public SceneObject arcoOrigin = null!;
    public SceneObject tiroOrigin = null!;
    public SceneObject spr_player = null!;
    public SpriteAnimator animator = null!;
    public ObjectTemplate? prefab_obj_item;
    public SceneObject? bauColidindo;
    public UiText txt_dinheiro = null!;
    public int dinheiro = 5000;
    public SceneObject? quinaColidindo;
    public float escalaXIni;
    public SceneObject cam = null!;
    public script_cameraTudo script_cameraTudo = null!;
    public float moveVelocidadeBase = 5f;
    public float moveVelocidadeExtra;
    public bool noCipo;
    public float cipoVelocidade;
    public float puloForcaBase;
    public float puloForcaExtra;
    public float puloQuantAtual = 1f;
    public float puloQuantMax = 1f;
    public bool puloPode = true;
    public float vidaMaxBase = 100f;
    public float vidaMaxExtra;
    public float vidaAtual;
    public UiText txt_vida = null!;
    public SceneObject img_vidaBarraFrente = null!;
    public float vidaRegenCoef = 0.1f;
    public float vidaBarraEscalaXIni;
    public ObjectTemplate? prefab_obj_tiro;
    public float tiroForcaLancamento;
    public int tiroDanoBase = 10;
    public int tiroDanoExtra;
    public float tiroCDBase;
    public float tiroCDReducao;
    public bool tiroPode = true;
    public int tiroExtraQuantMax;
    public int tiroExtraQuantAtual;
    public int tiroCriticoChance;
    public SceneObject joyTiroBaixo = null!;
    public SceneObject joyTiroCima = null!;
    public SceneObject joyMoveBaixo = null!;
    public SceneObject joyMoveCima = null!;
    public bool bencaoTrovao;
    public bool bencaoSol;
    public bool bencaoLua;
    public SceneObject?[] itemCaixa = Array.Empty<SceneObject?>();
    public int itemCaixaQuant;
    public bool online;

    private const float DeadZone = 0.6f;
    private const float JumpPushMin = 515f;

    /// <summary>How near a teleporter must be for a tap on it to take the player on.</summary>
    public const float TeleporterReach = 5f;

    /// <summary>A jump locks jumping for this long, unless the player lands first.</summary>
    public const float JumpLock = 0.25f;

    // In the second boss level a player sinking below this is put back at the floor's height, on the front leg's line.
    private const float BossFloorBelow = -4f;
    private const float BossFloorAt = -3.8f;

    /// <summary>How long a hit flashes the archer's sprite.</summary>
    public const double HitFlash = 0.12;
    private readonly List<RayHit> _tapHits = new();

    // What the owner's copy streams for the other computer's copy: walking, facing and the bow's angle.
    private const byte StateRunning = 1;
    private const byte StateLeft = 2;

    /// <summary>The other player's archer is tinted, so the two tell apart at a glance.</summary>
    public static readonly Rgba OtherTint = Rgba.FromBytes(120, 165, 255);

    private float _aim;

    // This computer's own archer (offline, always). Only it reads the sticks, writes the HUD and leaves the level.
    private bool IsMine => (view ?? GetComponent<NetworkView>())?.IsMine ?? true;

    protected override void OnStart()
    {
        cam = World.Require(Templates.CameraRigName);

        var adm = World.Require(LevelKit.DirectorName);
        var admOn = adm.Require<script_admGameOn>();
        if (admOn.IsActiveAndEnabled) online = true;
        else cam.Require<script_cameraTudo>().obj_player = Object;

        itemCaixa = new SceneObject?[itemCaixaQuant];
        for (int i = 0; i < itemCaixaQuant; i++)
            itemCaixa[i] = World.Find("img_itemCaixa0" + (i + 1));

        RestoreProgress();

        script_cameraTudo = cam.Require<script_cameraTudo>();
        img_vidaBarraFrente = World.Require("img_vidaBarraFrente");
        txt_dinheiro = World.Require("txt_dinheiro").Require<UiText>();
        txt_vida = World.Require("txt_vida").Require<UiText>();
        animator = spr_player.Require<SpriteAnimator>();

        joyMoveBaixo = World.Require("joyMove");
        joyMoveCima = joyMoveBaixo.Transform.GetChild(0).Object;
        joyTiroBaixo = World.Require("joyTiro");
        joyTiroCima = joyTiroBaixo.Transform.GetChild(0).Object;

        vidaAtual = vidaMaxBase + vidaMaxExtra;
        vidaBarraEscalaXIni = img_vidaBarraFrente.Transform.LocalScale.X;
        VidaTextAtt();

        if (IsMine) txt_dinheiro.SetText($"$ {dinheiro}");

        view = Require<NetworkView>();
        rb = Require<Rigidbody>();

        escalaXIni = Transform.LocalScale.X;
        tiroExtraQuantAtual = tiroExtraQuantMax;

        InvokeRepeating(nameof(VidaRegenerar), 1f, 1f);
        if (!view.IsMine) PrepareCopy();
    }

    /// <summary>
    /// The other computer's archer follows its owner's stream: physics leaves it where the stream puts
    /// it, it pushes nobody, and it is tinted.
    /// </summary>
    private void PrepareCopy()
    {
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var corpo = GetComponent<CapsuleCollider>();
        if (corpo is not null) corpo.IsTrigger = true;
        var sr = spr_player.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Color = OtherTint;
    }

    protected override void OnFrame()
    {
        if (!view.IsMine)
        {
            ShowCopy();
            return;
        }

        Vector3 pos = Transform.Position;
        if (pos.Y < LevelKit.FallLine)
        {
            if (online) OnlinePlay.Leave(World);
            World.LoadScene(scene_menu.Name);
        }

        if (World.ActiveSceneName == scene_gameBossOff_02.Name && pos.Y < BossFloorBelow)
            Transform.Position = new Vector3(pos.X, BossFloorAt, 0f);

        if (!noCipo) rb.UseGravity = true;

        Taps();

        if (script_cameraTudo.personagemMover) ReadSticks();

        Vector3 v = rb.Velocity;
        animator.SetBool("_run", v.X != 0f || v.Z != 0f);
        PublishState(v.X != 0f || v.Z != 0f);
    }

    private void PublishState(bool correndo)
    {
        view.StateFlags = (byte)((correndo ? StateRunning : 0) | (Transform.LocalScale.X < 0f ? StateLeft : 0));
        view.StateValue = _aim;
    }

    // The pose comes from the stream; here the walk, the facing and the bow follow the owner's.
    private void ShowCopy()
    {
        byte f = view.StateFlags;
        animator.SetBool("_run", (f & StateRunning) != 0);
        Vector3 s = Transform.LocalScale;
        float x = (f & StateLeft) != 0 ? -escalaXIni : escalaXIni;
        if (s.X != x) Transform.LocalScale = new Vector3(x, s.Y, s.Z);
        arcoOrigin.Transform.LocalRotation = MathX.AngleAxis(view.StateValue, Vector3.UnitZ);
    }

    private void Taps()
    {
        var input = World.Input;
        if (input.TouchCount < 1) return;
        var camera = World.MainCamera();
        if (camera is null) return;
        var (origin, dir) = camera.ScreenPointToRay(input.GetTouch(0).Position);
        World.Physics.RaycastAll(origin, dir, float.PositiveInfinity, _tapHits);

        for (int t = 0; t < input.TouchCount; t++)
        {
            if (input.GetTouch(t).Phase != Platform.Input.TouchPhase.Began) continue;
            for (int h = 0; h < _tapHits.Count; h++)
            {
                var alvo = _tapHits[h].Object;
                if (alvo.Tag == Tags.Bau) ItemCriar();
                if (alvo.Tag == Tags.Teleportador && Vector3.Distance(Transform.Position, alvo.Transform.Position) < TeleporterReach)
                    Teleport(alvo.Require<script_teleportadorTudo>().cenaProx);
                if (alvo.Tag == Tags.Onca) alvo.Require<script_oncaTudo>().GaiolaQuebrar();
            }
        }
    }

    // Each computer goes on by itself, with a plain scene load; online a way back to the menu leaves the room.
    private void Teleport(string scene)
    {
        SaveProgress();
        if (online && scene == scene_menu.Name) OnlinePlay.Leave(World);
        World.LoadScene(scene);
    }

    private void ReadSticks()
    {
        Vector3 baseMove = joyMoveBaixo.Transform.Position;
        Vector3 knobMove = joyMoveCima.Transform.Position;
        if (Vector3.Distance(baseMove, knobMove) <= DeadZone)
        {
            rb.Velocity = new Vector3(0f, rb.Velocity.Y, 0f);
        }
        else
        {
            // How far the knob is pushed towards screen-right; off a leg, nowhere.
            float h = Leg.TryOf(script_cameraTudo.cameraLado, out var leg) ? leg.Rightward(baseMove, knobMove) : 0f;
            if (MathF.Abs(h) > DeadZone) Move(h > 0 ? 1 : -1);

            float ancorado = Anchored(joyMoveCima).Y - Anchored(joyMoveBaixo).Y;
            if (knobMove.Y > baseMove.Y && ancorado > JumpPushMin) Pulo();
        }

        Vector3 baseTiro = joyTiroBaixo.Transform.Position;
        Vector3 knobTiro = joyTiroCima.Transform.Position;
        float puxado = Vector3.Distance(baseTiro, knobTiro);
        if (puxado > DeadZone && tiroPode) TiroCriar();

        Aim(baseTiro, knobTiro, puxado);
    }

    // The bow turns with the stick; mirrored when the archer faces away from screen-right.
    private void Aim(Vector3 baseTiro, Vector3 knobTiro, float puxado)
    {
        float a = StickAngle(baseTiro, knobTiro);
        if (puxado > 0f && Leg.TryOf(script_cameraTudo.cameraLado, out var leg) && Transform.LocalScale.X * leg.Sign < 0f)
            a = 180f - a;
        arcoOrigin.Transform.LocalRotation = MathX.AngleAxis(a, Vector3.UnitZ);
        _aim = a;
    }

    // The fire stick's angle in degrees: its push along the leg's axis against its push up (off a leg, along z).
    private float StickAngle(Vector3 baseTiro, Vector3 knobTiro)
    {
        bool alongX = Leg.TryOf(script_cameraTudo.cameraLado, out var leg) && leg.AlongX;
        float h = alongX ? knobTiro.X - baseTiro.X : knobTiro.Z - baseTiro.Z;
        return MathF.Atan2(knobTiro.Y - baseTiro.Y, h) * MathX.Rad2Deg;
    }

    private static Vector2 Anchored(SceneObject o) => o.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero;

    public void Move(int _coef)
    {
        if (!view.IsMine) return;
        Vector3 s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(escalaXIni * _coef, s.Y, s.Z);
        rb.Velocity = Transform.Right * _coef * (moveVelocidadeBase + moveVelocidadeExtra) + new Vector3(0f, rb.Velocity.Y, 0f);
    }

    public void Pulo()
    {
        if (!puloPode || !(puloQuantAtual > 0f)) return;
        puloPode = false;
        puloQuantAtual -= 1f;
        rb.IsKinematic = false;
        rb.Velocity = new Vector3(rb.Velocity.X, 0f, 0f);
        rb.AddImpulse(new Vector3(0f, puloForcaBase + puloForcaExtra, 0f));
        Invoke(nameof(PuloReset), JumpLock);
    }

    public void PuloReset() => puloPode = true;

    protected override void OnContactBegin(Collider other)
    {
        if (other.Object.Tag == Tags.Chao && Transform.Position.Y > other.Object.Transform.Position.Y)
        {
            puloPode = true;
            puloQuantAtual = puloQuantMax;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.Tag == Tags.Cipo) noCipo = true;
        // Chests and items are this computer's own: the other player's archer neither prices nor takes them.
        if (o.Tag == Tags.Bau && IsMine)
        {
            o.Require<script_bauTudo>().txt_preco.SetActive(true);
            bauColidindo = o;
        }
        if (o.Tag == Tags.Item && IsMine)
        {
            string nome = o.Require<script_itemTudo>().itemNome;
            ItemVerificar(nome);
            ItemCaixaAtt(nome);
            World.Destroy(o);
        }
        if (o.Tag == Tags.Quina)
        {
            quinaColidindo = o;
            TurnAtCorner(o.Transform.Position);
        }
    }

    // A corner screen-right of the player turns the view plus, one screen-left turns it minus. The
    // legs are tested in one pass, front to left, each against the side as it is by then; a turn puts
    // the player on the corner, so the later tests find it level and turn no further.
    private void TurnAtCorner(Vector3 quina)
    {
        var rig = script_cameraTudo;
        for (int n = 1; n <= 4; n++)
        {
            if (rig.cameraLado != n) continue;
            float d = Leg.Of(n).Rightward(Transform.Position, quina);
            if (d > 0f) rig.CameraLadoSetMais();
            else if (d < 0f) rig.CameraLadoSetMenos();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag == Tags.Quina) rb.Velocity = Vector3.Zero;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.Object;
        if (o.Tag == Tags.Cipo)
        {
            noCipo = false;
            if (IsMine) rb.IsKinematic = false;
        }
        if (o.Tag == Tags.Bau && other is CapsuleCollider && IsMine)
        {
            o.Require<script_bauTudo>().txt_preco.SetActive(false);
            bauColidindo = null;
        }
        if (o.Tag == Tags.Quina) quinaColidindo = null;
        if (o.Tag == Tags.Chao) other.IsTrigger = false;
    }

    // ---- shooting ----

    /// <summary>The shortest cooldown, however many cooldown items the archer holds: one frame.</summary>
    public const float ShotCooldownMin = 1f / 60f;

    public float ShotCooldown => MathF.Max(tiroCDBase - tiroCDReducao, ShotCooldownMin);

    private bool FireStickPulled => Vector3.Distance(joyTiroBaixo.Transform.Position, joyTiroCima.Transform.Position) > DeadZone;

    public void TiroCriar()
    {
        if (tiroPode)
        {
            tiroPode = false;
            Invoke(nameof(TiroReset), ShotCooldown);
        }
        int rolagem = World.Random.Range(1, 3);
        int r = World.Random.Range(1, 100);
        bool critico = tiroCriticoChance <= 0 ? r == 1 : r <= tiroCriticoChance;

        var tiro = NewArrow(tiroOrigin.Transform.Position);
        if (tiro is null) return;

        float a = StickAngle(joyTiroBaixo.Transform.Position, joyTiroCima.Transform.Position);
        tiro.Transform.Rotation = MathX.AngleAxis(a, Vector3.UnitZ);
        // On a side leg the arrow's flight plane turns with the leg.
        if (Leg.TryOf(script_cameraTudo.cameraLado, out var leg) && !leg.AlongX)
        {
            var e = tiro.Transform.EulerAngles;
            tiro.Transform.EulerAngles = new Vector3(e.X, e.Y - 90f, e.Z);
        }
        tiro.Require<Rigidbody>().Velocity = tiro.Transform.Right * tiroForcaLancamento;

        var script = tiro.Require<script_tiroTudo>();
        script.dano = (critico ? tiroDanoBase * 2 : tiroDanoBase) + tiroDanoExtra + rolagem;
        script.critico = critico;
        script.dono = Object;

        GetComponent<AudioPlayer>()?.Play();

        if (tiroExtraQuantAtual >= 1)
        {
            tiroExtraQuantAtual--;
            Invoke(nameof(BurstShot), World.Random.Range(0.3f, 0.5f));
        }
    }

    /// <summary>The next arrow of a burst, while the fire stick is still held; a released stick ends the burst.</summary>
    public void BurstShot()
    {
        if (FireStickPulled) TiroCriar();
    }

    private SceneObject? NewArrow(Vector3 onde)
    {
        if (prefab_obj_tiro is null) return null;
        if (!online) return World.Instantiate(prefab_obj_tiro, onde, Quaternion.Identity);
        var tiro = World.Network.Spawn(World, prefab_obj_tiro.Name, onde, Quaternion.Identity);
        tiro?.GetComponent<NetworkView>()?.Rpc(nameof(script_tiroTudo.DonoSet), RpcTarget.All, PlayerIds.Of(Object));
        return tiro;
    }

    public void TiroReset()
    {
        tiroPode = true;
        tiroExtraQuantAtual = tiroExtraQuantMax;
    }

    // ---- health and money ----

    public float MaxHealth => vidaMaxBase + vidaMaxExtra;

    public void DanoTomar(int dano)
    {
        vidaAtual -= dano;
        // Only this computer's own archer dying ends its level; online that also leaves the room.
        if (vidaAtual <= 0f && IsMine)
        {
            if (online) OnlinePlay.Leave(World);
            World.LoadScene(scene_menu.Name);
        }
        VidaTextAtt();
        FeelHit("sfx_dano");
    }

    // A hit shows as a short flash and a thud; it changes nothing else.
    private void FeelHit(string som)
    {
        var sr = spr_player.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.FlashUntil = World.Time + HitFlash;
        Transform.Find(som)?.Object.GetComponent<AudioPlayer>()?.Play();
    }

    /// <summary>The hardest an enemy hits: a drone's dive, 5 to 19.</summary>
    public const int MaxEnemyHit = 19;

    /// <summary>
    /// An enemy's hit on this archer. Online an enemy's owner decides its hits: on another computer's
    /// archer it tells that computer, whose own archer takes it there.
    /// </summary>
    public void TakeEnemyHit(int dano)
    {
        if (IsMine) DanoTomar(dano);
        else (view ?? GetComponent<NetworkView>())!.Rpc(nameof(DanoTomarOn), RpcTarget.All, dano);
    }

    /// <summary>A hit an enemy on another computer dealt this computer's own archer; more than any enemy deals is refused.</summary>
    [RemoteCall]
    public bool DanoTomarOn(int _dano)
    {
        if (_dano < 1 || _dano > MaxEnemyHit) return false;
        if (IsMine) DanoTomar(_dano);
        return true;
    }

    public void VidaRegenerar()
    {
        if (vidaAtual < MaxHealth) vidaAtual = MathF.Min(vidaAtual + vidaRegenCoef, MaxHealth);
        VidaTextAtt();
    }

    public void VidaTextAtt()
    {
        if (!IsMine) return;
        txt_vida.SetText($"{vidaAtual}/{MaxHealth}");
        VidaBarraAtt();
    }

    public void VidaBarraAtt()
    {
        var s = img_vidaBarraFrente.Transform.LocalScale;
        img_vidaBarraFrente.Transform.LocalScale = new Vector3(vidaBarraEscalaXIni * vidaAtual / MaxHealth, s.Y, s.Z);
    }

    [RemoteCall]
    public void DinheiroTextAtt(int valor)
    {
        dinheiro += valor;
        if (!IsMine) return;
        txt_dinheiro.SetText($"$ {dinheiro}");
        if (valor > 0) Transform.Find("sfx_moeda")?.Object.GetComponent<AudioPlayer>()?.Play();
    }

    /// <summary>Does nothing, by design.</summary>
    [RemoteCall]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "a remote call runs on a component")]
    public void Cu() { }

    /// <summary>Buys the chest in reach when the coins cover its price: an item pops out and the chest goes.</summary>
    public void ItemCriar()
    {
        if (bauColidindo is null || prefab_obj_item is null) return;
        var bau = bauColidindo.Require<script_bauTudo>();
        if (dinheiro < bau.bauPreco) return;

        Transform b = bauColidindo.Transform;
        var item = World.Instantiate(prefab_obj_item, b.Position + new Vector3(0f, 0.5f, 0f), b.Rotation);
        item.Require<script_itemTudo>().ItemTipoSet(bau.bauTipo);
        DinheiroTextAtt(-bau.bauPreco);
        bau.ShowPurchase();

        World.Destroy(bauColidindo);
        bauColidindo = null;
    }

    /// <summary>Applies the bonus of an item; an unknown or empty name does nothing.</summary>
    public void ItemVerificar(string _itemNome)
    {
        switch (_itemNome)
        {
            case "item_movimentoVelocidadeMais": moveVelocidadeExtra += 1f; break;
            case "item_vidaMaxMais": vidaMaxExtra += 10f; break;
            case "item_puloQuantMais": puloQuantAtual += 1f; puloQuantMax += 1f; break;
            case "item_tiroDanoMais": tiroDanoExtra += World.Random.Range(4, 8); break;
            case "item_tiroCDMenos": tiroCDReducao += 0.1f; break;
            case "item_puloForcaMais": puloForcaExtra += 2f; break;
            case "item_tiroProjetilMais": tiroExtraQuantMax += 1; tiroExtraQuantAtual += 1; break;
        }
    }

    /// <summary>Counts an item in the slot that holds its name, or else in the first empty slot.</summary>
    public void ItemCaixaAtt(string _itemNome)
    {
        if (string.IsNullOrEmpty(_itemNome)) return;
        bool contado = false;
        foreach (var caixa in Slots())
        {
            if (caixa.itemContido != _itemNome) continue;
            caixa.itemQuant++;
            caixa.SetTextItemQuant();
            contado = true;
        }
        if (contado) return;
        foreach (var caixa in Slots())
        {
            if (caixa.itemContido != "") continue;
            caixa.itemContido = _itemNome;
            caixa.SetImage(_itemNome);
            caixa.itemQuant++;
            caixa.SetTextItemQuant();
            return;
        }
    }

    private IEnumerable<script_itemCaixaTudo> Slots()
    {
        foreach (var o in itemCaixa)
        {
            var caixa = o?.GetComponent<script_itemCaixaTudo>();
            if (caixa is not null) yield return caixa;
        }
    }

    // ---- progress carried between levels ----

    /// <summary>The most units of one item a stored slot replays: a larger stored count is taken as this.</summary>
    public const int StoredCountMax = 99;

    /// <summary>Reads the blessings and replays the stored slots, so their bonuses apply again.</summary>
    private void RestoreProgress()
    {
        // The stored progress is this phone's own: the other player's copy must not take it,
        // nor count the stored items a second time in the shared slots.
        if (!IsMine) return;
        var s = World.Settings;
        bencaoTrovao = s.GetInt(ProgressKeys.BencaoTrovao, 0) == 1;
        bencaoSol = s.GetInt(ProgressKeys.BencaoSol, 0) == 1;
        bencaoLua = s.GetInt(ProgressKeys.BencaoLua, 0) == 1;
        for (int k = 1; k <= ProgressKeys.Slots; k++) ReplaySlot(k);
    }

    // The count is read again before each replay.
    private void ReplaySlot(int k)
    {
        var s = World.Settings;
        for (int n = 0; n < Math.Min(s.GetInt(ProgressKeys.ItemQuant(k), 1), StoredCountMax); n++)
        {
            string nome = s.GetString(ProgressKeys.ItemNome(k), "");
            ItemVerificar(nome);
            ItemCaixaAtt(nome);
        }
    }

    /// <summary>Writes the blessings, the seven slots and, offline, the level clock.</summary>
    private void SaveProgress()
    {
        var s = World.Settings;
        s.SetInt(ProgressKeys.BencaoTrovao, bencaoTrovao ? 1 : 0);
        s.SetInt(ProgressKeys.BencaoSol, bencaoSol ? 1 : 0);
        s.SetInt(ProgressKeys.BencaoLua, bencaoLua ? 1 : 0);
        for (int k = 1; k <= ProgressKeys.Slots; k++)
        {
            var caixa = SlotAt(k);
            s.SetString(ProgressKeys.ItemNome(k), caixa?.itemContido ?? "");
            s.SetInt(ProgressKeys.ItemQuant(k), caixa?.itemQuant ?? 0);
        }
        var adm = World.Find(LevelKit.DirectorName)?.GetComponent<script_admGameOff>();
        if (adm is not null && adm.IsActiveAndEnabled) s.SetFloat(ProgressKeys.Tempo, adm.tempo);
    }

    private script_itemCaixaTudo? SlotAt(int k) =>
        k <= itemCaixa.Length ? itemCaixa[k - 1]?.GetComponent<script_itemCaixaTudo>() : null;
}
