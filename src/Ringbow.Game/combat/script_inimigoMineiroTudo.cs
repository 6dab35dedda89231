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

    private SpriteAnimator? animator;
    private script_inimigoTudo? _core;
    private NetworkView? _view;

    protected override void OnStart()
    {
        obj_player = World.Find(Templates.PlayerName);
        obj_came = World.Find(Templates.CameraRigName);
        rb = GetComponent<Rigidbody>();
        animator = Transform.Find("spr_inimigoMineiro")?.Object.GetComponent<SpriteAnimator>();
        _core = GetComponent<script_inimigoTudo>();
        _view = GetComponent<NetworkView>();
    }

    // Online only the owner's copy walks and strikes; the other computer's follows its stream.
    private bool Runs => _core?.Runs ?? true;

    protected override void OnFrame()
    {
        var alvo = obj_player is { IsDestroyed: false } p ? p : null;
        if (Runs && alvo is not null && CanWalk(alvo)) Walk(alvo);
        ShowRun();
    }

    private bool CanWalk(SceneObject alvo)
        => MathX.SamePoint(Transform.EulerAngles, alvo.Transform.EulerAngles)
            && atkPode
            && Vector3.Distance(Transform.Position, alvo.Transform.Position) < distanciaPlayer
            && noChao;

    // Feedback only: the run animation while the miner moves along the ground (a copy: as its owner's moves).
    private void ShowRun()
    {
        if (rb is null || animator is null) return;
        Vector3 v = Runs ? rb.Velocity : _view?.RemoteVelocity ?? Vector3.Zero;
        animator.SetBool("_run", MathF.Abs(v.X) + MathF.Abs(v.Z) > 0.1f);
    }

    private void Walk(SceneObject alvo)
    {
        if (rb is null) return;
        Vector3 m = Transform.Position, p = alvo.Transform.Position;
        if (!Leg.TryOf(obj_came?.GetComponent<script_cameraTudo>()?.cameraLado ?? 0, out var leg)) return;
        // Towards a target screen-right of it; level with it, forward on the back and left legs only.
        float d = leg.Rightward(m, p);
        bool frente = leg.Sign > 0f ? d > 0f : d >= 0f;
        Vector3 passo = Transform.Right * moveSpeed;
        var queda = new Vector3(0f, rb.Velocity.Y, 0f);
        rb.Velocity = frente ? passo + queda : queda - passo;
    }

    public void AtkReset() => atkPode = true;

    protected override void OnContactBegin(Collider other) => Attack(other.Object);

    protected override void OnContactStay(Collider other)
    {
        Attack(other.Object);
        if (other.Object.Tag == Tags.Chao) noChao = true;
    }

    // The other computer's archer is a trigger here (it follows its owner's stream): the owner's miner
    // bumps into it through its triggers instead.
    protected override void OnTriggerEnter(Collider other) => AttackCopy(other.Object);

    protected override void OnTriggerStay(Collider other) => AttackCopy(other.Object);

    private void AttackCopy(SceneObject o)
    {
        if (o.Tag == Tags.Player && World.Network.IsOnline && o.GetComponent<NetworkView>() is { IsMine: false }) Attack(o);
    }

    private void Attack(SceneObject o)
    {
        if (o.Tag != Tags.Player || !atkPode || !Runs) return;
        atkPode = false;
        o.GetComponent<script_playerTudo>()?.TakeEnemyHit(World.Random.Range(5, 9));
        Invoke(nameof(AtkReset), 2f);
    }

    /// <summary>The target the owner chose, by its archer's network id (offline its instance id); a negative id is refused.</summary>
    [RemoteCall]
    public bool MineiroPlayerAlvoSet(int _id)
    {
        if (_id < 0) return false;
        obj_player = PlayerIds.Find(World, _id);
        GetComponent<script_inimigoTudo>()?.HearTarget(obj_player);
        return true;
    }
}
