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

    protected override void OnStart()
    {
        obj_player = World.Find(Templates.PlayerName);
        obj_came = World.Find(Templates.CameraRigName);
        rb = GetComponent<Rigidbody>();
        animator = Transform.Find("spr_inimigoMineiro")?.Object.GetComponent<SpriteAnimator>();
    }

    protected override void OnFrame()
    {
        var alvo = obj_player is { IsDestroyed: false } p ? p : null;
        if (alvo is not null && CanWalk(alvo)) Walk(alvo);
        ShowRun();
    }

    private bool CanWalk(SceneObject alvo)
        => MathX.SamePoint(Transform.EulerAngles, alvo.Transform.EulerAngles)
            && atkPode
            && Vector3.Distance(Transform.Position, alvo.Transform.Position) < distanciaPlayer
            && noChao;

    // Feedback only: the run animation while the miner moves along the ground.
    private void ShowRun()
    {
        if (rb is null || animator is null) return;
        Vector3 v = rb.Velocity;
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

    private void Attack(SceneObject o)
    {
        if (o.Tag != Tags.Player || !atkPode) return;
        atkPode = false;
        o.GetComponent<script_playerTudo>()?.DanoTomar(World.Random.Range(5, 9));
        Invoke(nameof(AtkReset), 2f);
    }

    [RemoteCall]
    public void MineiroPlayerAlvoSet(int _id) => obj_player = PlayerIds.Find(World, _id);
}
