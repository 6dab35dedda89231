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

    private const float ZonaMorta = 0.6f;
    private const float PuloAncoradoMin = 515f;
    private readonly List<RayHit> _toques = new();

    // What the owner's copy streams for the other computer's copy: walking, facing and the bow's angle.
    private const byte EstadoCorrendo = 1;
    private const byte EstadoEsquerda = 2;

    /// <summary>The other player's archer is tinted, so the two tell apart at a glance.</summary>
    public static readonly Rgba CorDoOutro = Rgba.FromBytes(120, 165, 255);

    private float _mira;

    // This computer's own archer (offline, always). Only it reads the sticks, writes the HUD and leaves the level.
    private bool Meu => (view ?? GetComponent<NetworkView>())?.IsMine ?? true;

    protected override void OnStart()
    {
        cam = World.Find("prefab_obj_camera")!;

        var adm = World.Find("prefab_obj_admGame")!;
        var admOn = adm.GetComponent<script_admGameOn>()!;
        if (admOn.IsActiveAndEnabled) online = true;
        else cam.GetComponent<script_cameraTudo>()!.obj_player = Object;

        itemCaixa = new SceneObject?[itemCaixaQuant];
        for (int i = 0; i < itemCaixaQuant; i++)
            itemCaixa[i] = World.Find("img_itemCaixa0" + (i + 1));

        ProgressoRestaurar();

        script_cameraTudo = cam.GetComponent<script_cameraTudo>()!;
        img_vidaBarraFrente = World.Find("img_vidaBarraFrente")!;
        txt_dinheiro = World.Find("txt_dinheiro")!.GetComponent<UiText>()!;
        txt_vida = World.Find("txt_vida")!.GetComponent<UiText>()!;
        animator = spr_player.GetComponent<SpriteAnimator>()!;

        joyMoveBaixo = World.Find("joyMove")!;
        joyMoveCima = joyMoveBaixo.Transform.GetChild(0).Object;
        joyTiroBaixo = World.Find("joyTiro")!;
        joyTiroCima = joyTiroBaixo.Transform.GetChild(0).Object;

        vidaAtual = vidaMaxBase + vidaMaxExtra;
        vidaBarraEscalaXIni = img_vidaBarraFrente.Transform.LocalScale.X;
        VidaTextAtt();

        if (Meu) txt_dinheiro.SetText($"$ {dinheiro}");

        view = GetComponent<NetworkView>()!;
        rb = GetComponent<Rigidbody>()!;

        escalaXIni = Transform.LocalScale.X;
        tiroExtraQuantAtual = tiroExtraQuantMax;

        InvokeRepeating(nameof(VidaRegenerar), 1f, 1f);
        if (!view.IsMine) CopiaPreparar();
    }

    /// <summary>
    /// The other computer's archer follows its owner's stream: physics leaves it where the stream puts
    /// it, it pushes nobody, and it is tinted.
    /// </summary>
    private void CopiaPreparar()
    {
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var corpo = GetComponent<CapsuleCollider>();
        if (corpo is not null) corpo.IsTrigger = true;
        var sr = spr_player.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Color = CorDoOutro;
    }

    protected override void OnFrame()
    {
        if (!view.IsMine)
        {
            CopiaMostrar();
            return;
        }

        Vector3 pos = Transform.Position;
        if (pos.Y < -20f)
        {
            if (online) OnlinePlay.Leave(World);
            World.LoadScene("scene_menu");
        }

        if (World.ActiveSceneName == "scene_gameBossOff_02" && pos.Y < -4f)
            Transform.Position = new Vector3(pos.X, -3.8f, 0f);

        if (!noCipo) rb.UseGravity = true;

        Toques();

        if (script_cameraTudo.personagemMover) Bastoes();

        Vector3 v = rb.Velocity;
        animator.SetBool("_run", v.X != 0f || v.Z != 0f);
        EstadoPublicar(v.X != 0f || v.Z != 0f);
    }

    private void EstadoPublicar(bool correndo)
    {
        view.StateFlags = (byte)((correndo ? EstadoCorrendo : 0) | (Transform.LocalScale.X < 0f ? EstadoEsquerda : 0));
        view.StateValue = _mira;
    }

    // The pose comes from the stream; here the walk, the facing and the bow follow the owner's.
    private void CopiaMostrar()
    {
        byte f = view.StateFlags;
        animator.SetBool("_run", (f & EstadoCorrendo) != 0);
        Vector3 s = Transform.LocalScale;
        float x = (f & EstadoEsquerda) != 0 ? -escalaXIni : escalaXIni;
        if (s.X != x) Transform.LocalScale = new Vector3(x, s.Y, s.Z);
        arcoOrigin.Transform.LocalRotation = MathX.AngleAxis(view.StateValue, Vector3.UnitZ);
    }

    private void Toques()
    {
        var input = World.Input;
        if (input.TouchCount < 1) return;
        var camera = World.MainCamera();
        if (camera is null) return;
        var (origin, dir) = camera.ScreenPointToRay(input.GetTouch(0).Position);
        World.Physics.RaycastAll(origin, dir, float.PositiveInfinity, _toques);

        for (int t = 0; t < input.TouchCount; t++)
        {
            if (input.GetTouch(t).Phase != Platform.Input.TouchPhase.Began) continue;
            for (int h = 0; h < _toques.Count; h++)
            {
                var alvo = _toques[h].Object;
                if (alvo.Tag == "Bau") ItemCriar();
                if (alvo.Tag == "Teleportador" && Vector3.Distance(Transform.Position, alvo.Transform.Position) < 5f)
                {
                    ProgressoSalvar();
                    World.LoadScene(alvo.GetComponent<script_teleportadorTudo>()!.cenaProx);
                }
                if (alvo.Tag == "Onca") alvo.GetComponent<script_oncaTudo>()!.GaiolaQuebrar();
            }
        }
    }

    private void Bastoes()
    {
        Vector3 baseMove = joyMoveBaixo.Transform.Position;
        Vector3 knobMove = joyMoveCima.Transform.Position;
        if (Vector3.Distance(baseMove, knobMove) <= ZonaMorta)
        {
            rb.Velocity = new Vector3(0f, rb.Velocity.Y, 0f);
        }
        else
        {
            float h = script_cameraTudo.cameraLado switch
            {
                1 => knobMove.X - baseMove.X,
                2 => knobMove.Z - baseMove.Z,
                3 => baseMove.X - knobMove.X,
                4 => baseMove.Z - knobMove.Z,
                _ => 0f,
            };
            if (MathF.Abs(h) > ZonaMorta) Move(h > 0 ? 1 : -1);

            float ancorado = Ancorado(joyMoveCima).Y - Ancorado(joyMoveBaixo).Y;
            if (knobMove.Y > baseMove.Y && ancorado > PuloAncoradoMin) Pulo();
        }

        Vector3 baseTiro = joyTiroBaixo.Transform.Position;
        Vector3 knobTiro = joyTiroCima.Transform.Position;
        float puxado = Vector3.Distance(baseTiro, knobTiro);
        if (puxado > ZonaMorta && tiroPode) TiroCriar();

        Mirar(baseTiro, knobTiro, puxado);
    }

    private void Mirar(Vector3 baseTiro, Vector3 knobTiro, float puxado)
    {
        int lado = script_cameraTudo.cameraLado;
        float h = lado is 1 or 3 ? knobTiro.X - baseTiro.X : knobTiro.Z - baseTiro.Z;
        float a = MathF.Atan2(knobTiro.Y - baseTiro.Y, h) * MathX.Rad2Deg;
        if (puxado > 0f)
        {
            float sx = Transform.LocalScale.X;
            if (sx < 0f && lado is 1 or 2) a = 180f - a;
            else if (sx > 0f && lado is 3 or 4) a = 180f - a;
        }
        arcoOrigin.Transform.LocalRotation = MathX.AngleAxis(a, Vector3.UnitZ);
        _mira = a;
    }

    private static Vector2 Ancorado(SceneObject o) => o.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero;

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
        Invoke(nameof(PuloReset), 0.25f);
    }

    public void PuloReset() => puloPode = true;

    protected override void OnContactBegin(Collider other)
    {
        if (other.Object.Tag == "Chao" && Transform.Position.Y > other.Object.Transform.Position.Y)
        {
            puloPode = true;
            puloQuantAtual = puloQuantMax;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.Tag == "Cipo") noCipo = true;
        // Chests and items are this computer's own: the other player's archer neither prices nor takes them.
        if (o.Tag == "Bau" && Meu)
        {
            o.GetComponent<script_bauTudo>()!.txt_preco.SetActive(true);
            bauColidindo = o;
        }
        if (o.Tag == "Item" && Meu)
        {
            string nome = o.GetComponent<script_itemTudo>()!.itemNome;
            ItemVerificar(nome);
            ItemCaixaAtt(nome);
            World.Destroy(o);
        }
        if (o.Tag == "Quina")
        {
            quinaColidindo = o;
            QuinaDecidir(o.Transform.Position);
        }
    }

    private void QuinaDecidir(Vector3 quina)
    {
        var rig = script_cameraTudo;
        if (rig.cameraLado == 1)
        {
            if (Transform.Position.X < quina.X) rig.CameraLadoSetMais();
            else if (Transform.Position.X > quina.X) rig.CameraLadoSetMenos();
        }
        if (rig.cameraLado == 2)
        {
            if (Transform.Position.Z < quina.Z) rig.CameraLadoSetMais();
            else if (Transform.Position.Z > quina.Z) rig.CameraLadoSetMenos();
        }
        if (rig.cameraLado == 3)
        {
            if (Transform.Position.X > quina.X) rig.CameraLadoSetMais();
            else if (Transform.Position.X < quina.X) rig.CameraLadoSetMenos();
        }
        if (rig.cameraLado == 4)
        {
            if (Transform.Position.Z > quina.Z) rig.CameraLadoSetMais();
            else if (Transform.Position.Z < quina.Z) rig.CameraLadoSetMenos();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag == "Quina") rb.Velocity = Vector3.Zero;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.Object;
        if (o.Tag == "Cipo")
        {
            noCipo = false;
            if (Meu) rb.IsKinematic = false;
        }
        if (o.Tag == "Bau" && other is CapsuleCollider && Meu)
        {
            o.GetComponent<script_bauTudo>()!.txt_preco.SetActive(false);
            bauColidindo = null;
        }
        if (o.Tag == "Quina") quinaColidindo = null;
        if (o.Tag == "Chao") other.IsTrigger = false;
    }

    // ---- shooting ----

    /// <summary>The shortest cooldown, however many cooldown items the archer holds: one frame.</summary>
    public const float TiroCDMin = 1f / 60f;

    public float TiroCD => MathF.Max(tiroCDBase - tiroCDReducao, TiroCDMin);

    private bool TiroPuxado => Vector3.Distance(joyTiroBaixo.Transform.Position, joyTiroCima.Transform.Position) > ZonaMorta;

    public void TiroCriar()
    {
        if (tiroPode)
        {
            tiroPode = false;
            Invoke(nameof(TiroReset), TiroCD);
        }
        int rolagem = World.Random.Range(1, 3);
        int r = World.Random.Range(1, 100);
        bool critico = tiroCriticoChance <= 0 ? r == 1 : r <= tiroCriticoChance;

        var tiro = TiroNovo(tiroOrigin.Transform.Position);
        if (tiro is null) return;

        Vector3 baseTiro = joyTiroBaixo.Transform.Position, knobTiro = joyTiroCima.Transform.Position;
        int lado = script_cameraTudo.cameraLado;
        float h = lado is 1 or 3 ? knobTiro.X - baseTiro.X : knobTiro.Z - baseTiro.Z;
        float a = MathF.Atan2(knobTiro.Y - baseTiro.Y, h) * MathX.Rad2Deg;
        tiro.Transform.Rotation = MathX.AngleAxis(a, Vector3.UnitZ);
        if (lado is 2 or 4)
        {
            var e = tiro.Transform.EulerAngles;
            tiro.Transform.EulerAngles = new Vector3(e.X, e.Y - 90f, e.Z);
        }
        tiro.GetComponent<Rigidbody>()!.Velocity = tiro.Transform.Right * tiroForcaLancamento;

        var script = tiro.GetComponent<script_tiroTudo>()!;
        script.dano = (critico ? tiroDanoBase * 2 : tiroDanoBase) + tiroDanoExtra + rolagem;
        script.critico = critico;
        script.dono = Object;

        GetComponent<AudioPlayer>()?.Play();

        if (tiroExtraQuantAtual >= 1)
        {
            tiroExtraQuantAtual--;
            Invoke(nameof(TiroExtra), World.Random.Range(0.3f, 0.5f));
        }
    }

    /// <summary>The next arrow of a burst, while the fire stick is still held; a released stick ends the burst.</summary>
    public void TiroExtra()
    {
        if (TiroPuxado) TiroCriar();
    }

    private SceneObject? TiroNovo(Vector3 onde)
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

    public float VidaMax => vidaMaxBase + vidaMaxExtra;

    public void DanoTomar(int dano)
    {
        vidaAtual -= dano;
        // Only this computer's own archer dying ends its level; online that also leaves the room.
        if (vidaAtual <= 0f && Meu)
        {
            if (online) OnlinePlay.Leave(World);
            World.LoadScene("scene_menu");
        }
        VidaTextAtt();
        Sentir("sfx_dano");
    }

    // A hit shows as a short flash and a thud; it changes nothing else.
    private void Sentir(string som)
    {
        var sr = spr_player.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.FlashUntil = World.Time + 0.12;
        Transform.Find(som)?.Object.GetComponent<AudioPlayer>()?.Play();
    }

    public void VidaRegenerar()
    {
        if (vidaAtual < VidaMax) vidaAtual = MathF.Min(vidaAtual + vidaRegenCoef, VidaMax);
        VidaTextAtt();
    }

    public void VidaTextAtt()
    {
        if (!Meu) return;
        txt_vida.SetText($"{vidaAtual}/{VidaMax}");
        VidaBarraAtt();
    }

    public void VidaBarraAtt()
    {
        var s = img_vidaBarraFrente.Transform.LocalScale;
        img_vidaBarraFrente.Transform.LocalScale = new Vector3(vidaBarraEscalaXIni * vidaAtual / VidaMax, s.Y, s.Z);
    }

    [RemoteCall]
    public void DinheiroTextAtt(int valor)
    {
        dinheiro += valor;
        if (!Meu) return;
        txt_dinheiro.SetText($"$ {dinheiro}");
        if (valor > 0) Transform.Find("sfx_moeda")?.Object.GetComponent<AudioPlayer>()?.Play();
    }

    /// <summary>Does nothing, by design.</summary>
    [RemoteCall]
    public void Cu() { }

    /// <summary>Buys the chest in reach when the coins cover its price: an item pops out and the chest goes.</summary>
    public void ItemCriar()
    {
        if (bauColidindo is null || prefab_obj_item is null) return;
        var bau = bauColidindo.GetComponent<script_bauTudo>()!;
        if (dinheiro < bau.bauPreco) return;

        Transform b = bauColidindo.Transform;
        var item = World.Instantiate(prefab_obj_item, b.Position + new Vector3(0f, 0.5f, 0f), b.Rotation);
        item.GetComponent<script_itemTudo>()!.ItemTipoSet(bau.bauTipo);
        DinheiroTextAtt(-bau.bauPreco);
        bau.PopCriar();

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
        foreach (var caixa in Caixas())
        {
            if (caixa.itemContido != _itemNome) continue;
            caixa.itemQuant++;
            caixa.SetTextItemQuant();
            contado = true;
        }
        if (contado) return;
        foreach (var caixa in Caixas())
        {
            if (caixa.itemContido != "") continue;
            caixa.itemContido = _itemNome;
            caixa.SetImage(_itemNome);
            caixa.itemQuant++;
            caixa.SetTextItemQuant();
            return;
        }
    }

    private IEnumerable<script_itemCaixaTudo> Caixas()
    {
        foreach (var o in itemCaixa)
        {
            var caixa = o?.GetComponent<script_itemCaixaTudo>();
            if (caixa is not null) yield return caixa;
        }
    }

    // ---- progress carried between levels ----

    private const int SlotsGuardados = 7;

    /// <summary>The most units of one item a stored slot replays: a larger stored count is taken as this.</summary>
    public const int ItemQuantMax = 99;

    /// <summary>Reads the blessings and replays the stored slots, so their bonuses apply again.</summary>
    private void ProgressoRestaurar()
    {
        // The stored progress is this phone's own: the other player's copy must not take it,
        // nor count the stored items a second time in the shared slots.
        if (!Meu) return;
        var s = World.Settings;
        bencaoTrovao = s.GetInt("bencaoTrovao", 0) == 1;
        bencaoSol = s.GetInt("bencaoSol", 0) == 1;
        bencaoLua = s.GetInt("bencaoLua", 0) == 1;
        for (int k = 1; k <= SlotsGuardados; k++) SlotRepetir(k);
    }

    // The count is read again before each replay.
    private void SlotRepetir(int k)
    {
        var s = World.Settings;
        for (int n = 0; n < Math.Min(s.GetInt(ChaveQuant(k), 1), ItemQuantMax); n++)
        {
            string nome = s.GetString(ChaveNome(k), "");
            ItemVerificar(nome);
            ItemCaixaAtt(nome);
        }
    }

    /// <summary>Writes the blessings, the seven slots and, offline, the level clock.</summary>
    private void ProgressoSalvar()
    {
        var s = World.Settings;
        s.SetInt("bencaoTrovao", bencaoTrovao ? 1 : 0);
        s.SetInt("bencaoSol", bencaoSol ? 1 : 0);
        s.SetInt("bencaoLua", bencaoLua ? 1 : 0);
        for (int k = 1; k <= SlotsGuardados; k++)
        {
            var caixa = CaixaNo(k);
            s.SetString(ChaveNome(k), caixa?.itemContido ?? "");
            s.SetInt(ChaveQuant(k), caixa?.itemQuant ?? 0);
        }
        var adm = World.Find("prefab_obj_admGame")?.GetComponent<script_admGameOff>();
        if (adm is not null && adm.IsActiveAndEnabled) s.SetFloat("tempo", adm.tempo);
    }

    private script_itemCaixaTudo? CaixaNo(int k) =>
        k <= itemCaixa.Length ? itemCaixa[k - 1]?.GetComponent<script_itemCaixaTudo>() : null;

    private static string ChaveNome(int k) => "itemNome0" + k;

    private static string ChaveQuant(int k) => "itemQuant0" + k;
}
