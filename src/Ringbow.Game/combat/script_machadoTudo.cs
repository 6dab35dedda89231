namespace Ringbow.Game;

/// <summary>The lumberjack's axe: flies out spinning for 3 s or until it hits a player, then comes back to its thrower.</summary>
public class script_machadoTudo : Component
{
    public Rigidbody? rb;
    public int dano;
    public bool liberado;
    public bool indo = true;
    public float coef;
    public SceneObject? obj_dono;

    /// <summary>The look-alike of another computer's throw: it flies and comes back, and hurts nobody.</summary>
    internal bool lookAlike;

    private const float Speed = 5f;
    private const float SpinPerFrame = 5f;
    private const float ReturnPerFrame = 0.3f;

    protected override void OnStart() => rb = GetComponent<Rigidbody>();

    public void MachadoInicializar(float coef, SceneObject dono)
    {
        this.coef = coef;
        dano = 5;
        liberado = true;
        obj_dono = dono;
        Transform.EulerAngles = dono.Transform.EulerAngles;
        var e = Transform.EulerAngles;
        if (e.X != 0f) Transform.EulerAngles = new Vector3(0f, e.Y, e.Z);
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * coef, s.Y, s.Z);
        Invoke(nameof(MachadoVoltar), 3f);
    }

    protected override void OnFrame()
    {
        if (!liberado) return;
        if (indo) FlyOut();
        else FlyBack();
    }

    private void FlyOut()
    {
        float y = Transform.EulerAngles.Y;
        var direcao = script_inimigoLenhadorTudo.ThrowDirection(y);
        if (direcao is not { } d) return;
        if (rb is not null)
        {
            Vector3 v = rb.Velocity;
            rb.Velocity = d.X != 0f
                ? new Vector3(d.X * Speed * coef, v.Y, v.Z)
                : new Vector3(v.X, v.Y, d.Z * Speed * coef);
        }
        Spin(-SpinPerFrame * coef);
    }

    private void FlyBack()
    {
        Spin(SpinPerFrame * coef);
        if (obj_dono is not { IsDestroyed: false } dono)
        {
            World.Destroy(Object);
            return;
        }
        Transform.Position = MathX.MoveTowards(Transform.Position, dono.Transform.Position, ReturnPerFrame);
    }

    // A turn about the axe's own z axis: z is applied first, so it adds to the z angle and leaves y exact.
    private void Spin(float graus)
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, e.Z + graus);
    }

    public void MachadoVoltar()
    {
        if (indo) TurnBack();
    }

    // Coming back is driven by the frame step alone, so the outward flight speed is dropped here.
    private void TurnBack()
    {
        indo = false;
        if (rb is not null) rb.Velocity = Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Object.DestroyRequested) return;
        var o = other.Object;
        if (o.Tag == Tags.Player)
        {
            if (indo) TurnBack();
            if (!lookAlike) o.GetComponent<script_playerTudo>()?.TakeEnemyHit(dano);
        }
        if (o.Tag == Tags.Inimigo && !indo && o == obj_dono) Catch(o);
    }

    private void Catch(SceneObject dono)
    {
        if (lookAlike)
        {
            World.Destroy(Object);
            return;
        }
        var lenhador = dono.GetComponent<script_inimigoLenhadorTudo>();
        lenhador?.MachadoSpawnChamarLiberacao(World.Random.Range(2f, 3f));
        lenhador?.AnimMachadoReset();
        World.Destroy(Object);
    }
}
