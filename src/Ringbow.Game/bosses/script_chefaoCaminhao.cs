/*
 * Runs the truck boss as two alternating states. OnStart fills the health and schedules the first
 * change; after that BorrachaTrue and BorrachaFalse schedule each other, 10 s apart. OnFrame reads
 * the state from the sphere collider: the ball is kept moving inside the arena, while the truck
 * turns to the player and stops at the edges. Damage goes through BossHealth, which writes back
 * into this component's own fields and calls Die when health runs out.
 */
namespace Ringbow.Game;

/// <summary>The truck: drives facing the player, every 10 s rolls up into a bouncing ball and back; touching it hurts.</summary>
public class script_chefaoCaminhao : Component, IBossHealthFields
{
    public PhysicsMaterial? pmat_caminhao;
    public SceneObject? obj_player;
    public float vidaMax;
    public float vidaAtual;
    public SceneObject? img_vidaBarraFrente;
    public UiText? txt_vida;
    public float img_vidaBarraFrenteEscalaXIni;
    public SceneObject? spr_caminhao;
    public Rigidbody? rb;
    public float escalaXIni;
    /// <summary>The ball flies without gravity: it bounces back off these bounds of its arena (along x, and a ceiling).</summary>
    public float arenaXMin = -19f;
    public float arenaXMax = 19f;
    public float arenaTeto = 9f;

    private BoxCollider? box;
    private SphereCollider? sphere;
    private readonly BossHealth health;

    /// <summary>
    /// Passes the component itself as both boss and field owner. Health is only filled in OnStart,
    /// when the bar's starting width can be read.
    /// </summary>
    public script_chefaoCaminhao() => health = BossHealth.For(this, onDeath: Die);

    protected override void OnStart()
    {
        obj_player = World.FindWithTag(Tags.Player);
        escalaXIni = Transform.LocalScale.X;
        health.Fill(1500f);
        rb = GetComponent<Rigidbody>();
        box = GetComponent<BoxCollider>();
        sphere = GetComponent<SphereCollider>();
        Invoke(nameof(BorrachaTrue), 10f);
    }

    /// <summary>
    /// The enabled sphere is the only record of the state, so switching that collider elsewhere
    /// would also change what OnFrame does.
    /// </summary>
    public bool IsBall => sphere is { Enabled: true };

    public void BorrachaTrue()
    {
        Animator()?.SetBool("_bola", true);
        if (rb is not null) rb.UseGravity = false;
        if (sphere is not null) { sphere.Enabled = true; sphere.Material = pmat_caminhao ?? PhysicsMaterial.Default; }
        if (box is not null) box.Enabled = false;
        // The sideways push is random between -10000 and 10000, so the ball may go either way; the
        // upward push is fixed.
        rb?.AddImpulse(new Vector3(World.Random.Range(-10f, 10f) * 1000f, 10000f, 0f));
        Invoke(nameof(BorrachaFalse), 10f);
    }

    public void BorrachaFalse()
    {
        Animator()?.SetBool("_bola", false);
        if (rb is not null) rb.UseGravity = true;
        if (sphere is not null) { sphere.Material = PhysicsMaterial.Default; sphere.Enabled = false; }
        if (box is not null) box.Enabled = true;
        Invoke(nameof(BorrachaTrue), 10f);
    }

    protected override void OnFrame()
    {
        if (IsBall) SpeedUpBall();
        else
        {
            FacePlayer();
            StopAtArenaEdge();
        }
    }

    // Driving, a truck still sliding out of its arena after a bounce stops at the edge instead of falling off the ring.
    private void StopAtArenaEdge()
    {
        if (rb is null) return;
        var p = Transform.Position;
        var v = rb.Velocity;
        // Only outward speed is cancelled: at x = 20 a speed of 3 becomes 0, but -3 stays, so the
        // truck can still come back.
        if ((p.X < arenaXMin && v.X < 0f) || (p.X > arenaXMax && v.X > 0f)) rb.Velocity = new Vector3(0f, v.Y, v.Z);
    }

    // The art faces left at a positive scale.
    private void FacePlayer()
    {
        if (obj_player is null || obj_player.IsDestroyed) return;
        // The start scale is used instead of the current one, which may already be flipped.
        float x = Transform.Position.X < obj_player.Transform.Position.X ? -escalaXIni : escalaXIni;
        Transform.LocalScale = new Vector3(x, Transform.LocalScale.Y, 1f);
    }

    private void SpeedUpBall()
    {
        if (rb is null) return;
        var v = rb.Velocity;
        // Revives a ball that has nearly stopped sideways: 0.5 becomes 2.5 to 5. Exactly zero is
        // left alone, as multiplying cannot give it a direction.
        if (v.X != 0f && MathF.Abs(v.X) < 1f)
            v = new Vector3(v.X * World.Random.Range(5f, 10f), v.Y, 0f);
        rb.Velocity = KeepInArena(v);
    }

    private Vector3 KeepInArena(Vector3 v)
    {
        var p = Transform.Position;
        // Flips only a ball heading outward. At x = 19.4 a speed of 6 becomes -6, and the next
        // frame leaves it so even if the ball is still outside; without the direction test it
        // would flip back and forth there.
        if ((p.X < arenaXMin && v.X < 0f) || (p.X > arenaXMax && v.X > 0f)) v.X = -v.X;
        if (p.Y > arenaTeto && v.Y > 0f) v.Y = -v.Y;
        return v;
    }

    protected override void OnContactBegin(Collider other)
    {
        // Runs when a contact begins, so staying in touch does not hurt again by itself.
        if (other.Object.Tag != Tags.Player) return;
        other.Object.GetComponent<script_playerTudo>()?.DanoTomar(World.Random.Range(15, 24));
    }

    public void DanoTomar(int _dano, bool _online) => health.Take(_dano, _online);

    /// <summary>
    /// Built anew on each read with references to the fields, so what BossHealth writes lands in
    /// vidaAtual and the others directly.
    /// </summary>
    BossHealthFields IBossHealthFields.Health => new(ref vidaMax, ref vidaAtual, ref img_vidaBarraFrenteEscalaXIni, img_vidaBarraFrente, txt_vida);

    // Offline the archer gets the sun.
    private void Die(bool online) => BossHealth.Bless(online, obj_player, static p => p.bencaoSol = true);

    private SpriteAnimator? Animator() => spr_caminhao?.GetComponent<SpriteAnimator>();
}
