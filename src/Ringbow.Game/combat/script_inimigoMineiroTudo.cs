namespace Ringbow.Game;

/// <summary>The miner: once on the ground, walks at a near target on its side and hurts a player it bumps, at most every 2 s.</summary>
public class script_inimigoMineiroTudo : Component
{
    public bool atkPode = true;
    public SceneObject? obj_player;
    public float moveSpeed;
    public SceneObject? obj_came;
    public Rigidbody? rb;
    public float distanciaPlayer;
    public bool noChao;

    private SpriteAnimator? animador;
    private script_inimigoTudo? _nucleo;
    private NetworkView? _view;

    protected override void OnStart()
    {
        obj_player = World.Find("prefab_obj_player");
        obj_came = World.Find("prefab_obj_camera");
        rb = GetComponent<Rigidbody>();
        animador = Transform.Find("spr_inimigoMineiro")?.Object.GetComponent<SpriteAnimator>();
        _nucleo = GetComponent<script_inimigoTudo>();
        _view = GetComponent<NetworkView>();
    }

    // Online only the owner's copy walks and strikes; the other computer's follows its stream.
    private bool Decide => _nucleo?.Decide ?? true;

    protected override void OnFrame()
    {
        var alvo = obj_player is { IsDestroyed: false } p ? p : null;
        if (Decide && alvo is not null && PodeAndar(alvo)) Andar(alvo);
        AnimAtt();
    }

    private bool PodeAndar(SceneObject alvo)
        => MathX.SamePoint(Transform.EulerAngles, alvo.Transform.EulerAngles)
            && atkPode
            && Vector3.Distance(Transform.Position, alvo.Transform.Position) < distanciaPlayer
            && noChao;

    // Feedback only: the run animation while the miner moves along the ground (a copy: as its owner's moves).
    private void AnimAtt()
    {
        if (rb is null || animador is null) return;
        Vector3 v = Decide ? rb.Velocity : _view?.RemoteVelocity ?? Vector3.Zero;
        animador.SetBool("_run", MathF.Abs(v.X) + MathF.Abs(v.Z) > 0.1f);
    }

    private void Andar(SceneObject alvo)
    {
        if (rb is null) return;
        Vector3 m = Transform.Position, p = alvo.Transform.Position;
        bool frente;
        switch (obj_came?.GetComponent<script_cameraTudo>()?.cameraLado ?? 0)
        {
            case 1: frente = m.X < p.X; break;
            case 2: frente = m.Z < p.Z; break;
            case 3: frente = m.X >= p.X; break;
            case 4: frente = m.Z >= p.Z; break;
            default: return;
        }
        Vector3 passo = Transform.Right * moveSpeed;
        var queda = new Vector3(0f, rb.Velocity.Y, 0f);
        rb.Velocity = frente ? passo + queda : queda - passo;
    }

    public void AtkReset() => atkPode = true;

    protected override void OnContactBegin(Collider other) => Atacar(other.Object);

    protected override void OnContactStay(Collider other)
    {
        Atacar(other.Object);
        if (other.Object.Tag == "Chao") noChao = true;
    }

    // The other computer's archer is a trigger here (it follows its owner's stream): the owner's miner
    // bumps into it through its triggers instead.
    protected override void OnTriggerEnter(Collider other) => AtacarCopia(other.Object);

    protected override void OnTriggerStay(Collider other) => AtacarCopia(other.Object);

    private void AtacarCopia(SceneObject o)
    {
        if (o.Tag == "Player" && World.Network.IsOnline && o.GetComponent<NetworkView>() is { IsMine: false }) Atacar(o);
    }

    private void Atacar(SceneObject o)
    {
        if (o.Tag != "Player" || !atkPode || !Decide) return;
        atkPode = false;
        o.GetComponent<script_playerTudo>()?.DanoReceber(World.Random.Range(5, 9));
        Invoke(nameof(AtkReset), 2f);
    }

    /// <summary>The target the owner chose, by its archer's network id (offline its instance id); a negative id is refused.</summary>
    [RemoteCall]
    public bool MineiroPlayerAlvoSet(int _id)
    {
        if (_id < 0) return false;
        obj_player = PlayerIds.Find(World, _id);
        GetComponent<script_inimigoTudo>()?.AlvoOuvir(obj_player);
        return true;
    }
}
