namespace Ringbow.Game;

/// <summary>The helicopter: flies level between its arena walls, fires at the player and lowers enemies on its hook.</summary>
public class script_chefaoHeliTudo : Component, IBossHealthFields
{
    public SceneObject? obj_player;
    public ObjectTemplate? prefab_obj_tiroHeli;
    public float velocidade;
    public SceneObject? gancho;
    public ObjectTemplate? prefab_obj_inimigo;
    public SceneObject? origin;
    public SceneObject? inimigoCarregado;
    public float vidaMax;
    public float vidaAtual;
    public SceneObject? img_vidaBarraFrente;
    public UiText? txt_vida;
    public float img_vidaBarraFrenteEscalaXIni;
    /// <summary>The leg it guards: it opens fire once the camera turns onto it; 0 fights from the start.</summary>
    public int lado;

    private const float Speed = 7f;
    private const float Scale = 4f;
    private bool awake;
    private script_cameraTudo? cam;
    private readonly BossHealth health;

    public script_chefaoHeliTudo() => health = BossHealth.For(this, onDeath: Die);

    protected override void OnStart()
    {
        obj_player = World.FindWithTag(Tags.Player);
        cam = World.Find(Templates.CameraRigName)?.GetComponent<script_cameraTudo>();
        if (lado == 0) WakeUp();
        health.Fill(2000f);
        velocidade = World.Random.Range(0, 1) == 0 ? Speed : -Speed;
    }

    // Shots and enemies start when the archer can see them, not on a leg nobody is on.
    private void WakeUp()
    {
        awake = true;
        Invoke(nameof(Atirar), 5f);
        Invoke(nameof(GanchoDescer), 7f);
    }

    protected override void OnFrame()
    {
        if (!awake && cam is not null && cam.cameraLado == lado) WakeUp();
        var rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.Velocity = new Vector3(velocidade, 0f, 0f);
        FacePlayer();
        if (inimigoCarregado is { IsDestroyed: false } e && origin is not null)
            e.Transform.Position = origin.Transform.Position;
    }

    // The art faces right: a positive scale faces the player when the player stands to the screen's right.
    private void FacePlayer()
    {
        if (obj_player is null || obj_player.IsDestroyed) return;
        bool direita = Vector3.Dot(obj_player.Transform.Position - Transform.Position, Transform.Right) > 0f;
        Transform.LocalScale = new Vector3(direita ? Scale : -Scale, Scale, 1f);
    }

    protected override void OnContactBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Limitador) return;
        // Always away from the wall, so a repeated report of the same touch cannot turn it back into it.
        float lado = Transform.Position.X - other.Object.Transform.Position.X;
        velocidade = lado >= 0f ? MathF.Abs(velocidade) : -MathF.Abs(velocidade);
    }

    public void Atirar()
    {
        if (obj_player is { IsDestroyed: false } && prefab_obj_tiroHeli is not null)
        {
            Vector3 p = obj_player.Transform.Position, h = Transform.Position;
            float a = MathF.Atan2(p.Y - h.Y, p.X - h.X) * MathX.Rad2Deg;
            var tiro = World.Instantiate(prefab_obj_tiroHeli, h, MathX.AngleAxis(a, Vector3.UnitZ));
            tiro.GetComponent<Rigidbody>()?.AddImpulse(tiro.Transform.Right * 10f);
        }
        Invoke(nameof(Atirar), World.Random.Range(1f, 3f));
    }

    public void GanchoDescer()
    {
        if (prefab_obj_inimigo is not null && origin is not null)
        {
            // Turned like the helicopter, so it faces and chases the player of this leg.
            inimigoCarregado = World.Instantiate(prefab_obj_inimigo, origin.Transform.Position, Transform.Rotation);
            var rb = inimigoCarregado.GetComponent<Rigidbody>();
            if (rb is not null) rb.UseGravity = false;
        }
        Animator()?.SetBool("_descer", true);
        Invoke(nameof(GanchoSubir), 3f);
    }

    public void GanchoSubir()
    {
        ReleaseCarried();
        Animator()?.SetBool("_descer", false);
        Invoke(nameof(GanchoDescer), 3f);
    }

    // A drone flies off; anything else drops.
    private void ReleaseCarried()
    {
        var e = inimigoCarregado;
        inimigoCarregado = null;
        if (e is null || e.IsDestroyed || e.DestroyRequested) return;
        if (e.GetComponent<script_inimigoDroneTudo>() is { IsActiveAndEnabled: true }) return;
        var rb = e.GetComponent<Rigidbody>();
        if (rb is not null) rb.UseGravity = true;
    }

    public void DanoTomar(int _dano, bool _online) => health.Take(_dano, _online);

    BossHealthFields IBossHealthFields.Health => new(ref vidaMax, ref vidaAtual, ref img_vidaBarraFrenteEscalaXIni, img_vidaBarraFrente, txt_vida);

    // The enemy on the hook is let go rather than left hanging in the air; offline the archer gets the moon.
    private void Die(bool online)
    {
        ReleaseCarried();
        BossHealth.Bless(online, obj_player, static p => p.bencaoLua = true);
    }

    private SpriteAnimator? Animator() => gancho?.GetComponent<SpriteAnimator>();
}
