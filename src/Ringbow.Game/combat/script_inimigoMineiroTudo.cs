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

    protected override void OnStart()
    {
        obj_player = World.Find("prefab_obj_player");
        obj_came = World.Find("prefab_obj_camera");
        rb = GetComponent<Rigidbody>();
        animador = Transform.Find("spr_inimigoMineiro")?.Object.GetComponent<SpriteAnimator>();
    }

    protected override void OnFrame()
    {
        var alvo = obj_player is { IsDestroyed: false } p ? p : null;
        if (alvo is not null && PodeAndar(alvo)) Andar(alvo);
        AnimAtt();
    }

    private bool PodeAndar(SceneObject alvo)
        => MathX.SamePoint(Transform.EulerAngles, alvo.Transform.EulerAngles)
            && atkPode
            && Vector3.Distance(Transform.Position, alvo.Transform.Position) < distanciaPlayer
            && noChao;

    // Feedback only: the run animation while the miner moves along the ground.
    private void AnimAtt()
    {
        if (rb is null || animador is null) return;
        Vector3 v = rb.Velocity;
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

    private void Atacar(SceneObject o)
    {
        if (o.Tag != "Player" || !atkPode) return;
        atkPode = false;
        o.GetComponent<script_playerTudo>()?.DanoTomar(World.Random.Range(5, 9));
        Invoke(nameof(AtkReset), 2f);
    }

    [RemoteCall]
    public void MineiroPlayerAlvoSet(int _id) => obj_player = PlayerIds.Find(World, _id);
}
