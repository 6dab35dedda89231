namespace Ringbow.Game;

/// <summary>
/// The archer: reads the two sticks, walks, jumps, aims, and reacts to ground, vines, corners, chests
/// and items. Its concerns live in the partial files beside this one: movement, corners, shooting,
/// health, money, inventory, progress, teleporting and the network copy. Every public field is
/// declared here, so the dumps list them in one order.
/// </summary>
public partial class script_playerTudo : Component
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

    // This computer's own archer (offline, always). Only it reads the sticks, writes the HUD and leaves the level.
    private bool IsMine => view.IsMine;

    // The view and the body are there from the moment the archer is made: remote calls can reach a
    // fresh copy before its start hook, and the start hook's restore asks whose archer this is.
    protected override void OnWake()
    {
        view = Require<NetworkView>();
        rb = Require<Rigidbody>();
    }

    protected override void OnStart()
    {
        cam = World.Require(Templates.CameraRigName);

        var adm = World.Require(LevelKit.DirectorName);
        var admOn = adm.Require<script_admGameOn>();
        var admOff = adm.Require<script_admGameOff>();
        if (admOn.IsActiveAndEnabled) online = true;
        else cam.Require<script_cameraTudo>().obj_player = Object;
        _floor = admOff.piso;
        _play = admOn.online ?? admOff.online;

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

        // A copy that has heard from its owner already shows the owner's health.
        if (!_heardOwner) vidaAtual = MaxHealth;
        vidaBarraEscalaXIni = img_vidaBarraFrente.Transform.LocalScale.X;
        VidaTextAtt();

        if (IsMine) txt_dinheiro.SetText($"$ {dinheiro}");

        escalaXIni = Transform.LocalScale.X;
        tiroExtraQuantAtual = tiroExtraQuantMax;

        InvokeRepeating(nameof(VidaRegenerar), 1f, 1f);
        if (!IsMine) PrepareCopy();
    }

    protected override void OnFrame()
    {
        if (!IsMine)
        {
            ShowCopy();
            return;
        }

        if (Transform.Position.Y < LevelKit.FallLine) EndRun(RunEnd.FellOff);
        HoldAboveFloor();

        if (!noCipo) rb.UseGravity = true;

        Taps();

        if (script_cameraTudo.personagemMover) ReadSticks();

        Vector3 v = rb.Velocity;
        bool correndo = v.X != 0f || v.Z != 0f;
        animator.SetBool("_run", correndo);
        PublishState(correndo);
        TellPartner();
    }

    protected override void OnContactBegin(Collider other) => Land(other.Object);

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.Tag == Tags.Cipo) noCipo = true;
        if (o.Tag == Tags.Bau) ReachChest(o);
        if (o.Tag == Tags.Item) TakeItem(o);
        if (o.Tag == Tags.Quina) ReachCorner(o);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag == Tags.Quina) HoldInCorner();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.Object;
        if (o.Tag == Tags.Cipo) LeaveVine();
        if (o.Tag == Tags.Bau && other is CapsuleCollider) LeaveChest(o);
        if (o.Tag == Tags.Quina) quinaColidindo = null;
        if (o.Tag == Tags.Chao) other.IsTrigger = false;
    }
}
