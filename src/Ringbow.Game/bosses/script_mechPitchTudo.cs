namespace Ringbow.Game;

/// <summary>The mech: stands still, drops a comet over the player every 2 s, and at each lost 500 health roars and wipes out stars and birds.</summary>
public class script_mechPitchTudo : Component, IBossHealthFields
{
    public ObjectTemplate? prefab_obj_cometa;
    public SceneObject? obj_player;
    public float vidaMax;
    public float vidaAtual;
    public SceneObject? img_vidaBarraFrente;
    public UiText? txt_vida;
    public float img_vidaBarraFrenteEscalaXIni;
    public bool[] inevitavel = new bool[5];
    public SceneObject? obj_teleportador;

    public const float CometHeight = 12f;
    private readonly BossHealth health;

    public script_mechPitchTudo() => health = BossHealth.For(this, onHit: PassThresholds, onDeath: Die);

    protected override void OnStart()
    {
        obj_player = World.FindWithTag(Tags.Player);
        Invoke(nameof(AtkCometa), 5f);
        health.Fill(3000f);
    }

    protected override void OnFrame() { }

    /// <summary>One comet high over the player, falling on its own; then the next in 2 s.</summary>
    public void AtkCometa()
    {
        if (prefab_obj_cometa is not null && obj_player is { IsDestroyed: false })
        {
            var p = obj_player.Transform.Position;
            // Over the player on whichever leg it stands.
            World.Instantiate(prefab_obj_cometa, new Vector3(p.X, CometHeight, p.Z), Quaternion.Identity);
        }
        Invoke(nameof(AtkCometa), 2f);
    }

    /// <summary>About half the stars and then half the birds go, each a second later.</summary>
    public void EuSouInevitavel()
    {
        WipeOut(Tags.Estrela);
        WipeOut(Tags.Passaro);
    }

    private void WipeOut(string tag)
    {
        foreach (var o in World.FindAllWithTag(tag))
            if (World.Random.Range(0, 1) == 0) World.Destroy(o, 1f);
    }

    public void DanoTomar(int _dano, bool _online) => health.Take(_dano, _online);

    BossHealthFields IBossHealthFields.Health => new(ref vidaMax, ref vidaAtual, ref img_vidaBarraFrenteEscalaXIni, img_vidaBarraFrente, txt_vida);

    // 2500, 2000, 1500, 1000, 500: each fires once, in order, when health first drops below it.
    private void PassThresholds()
    {
        for (int i = 0; i < inevitavel.Length; i++)
        {
            if (inevitavel[i] || vidaAtual >= 2500f - 500f * i) continue;
            GetComponent<AudioPlayer>()?.Play();
            inevitavel[i] = true;
            EuSouInevitavel();
        }
    }

    // No blessing: the way out shows instead.
    private void Die(bool online) => obj_teleportador?.SetActive(true);
}
