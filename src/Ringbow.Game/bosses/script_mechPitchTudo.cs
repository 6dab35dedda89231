namespace Ringbow.Game;

/// <summary>The mech: stands still, drops a comet over the player every 2 s, and at each lost 500 health roars and wipes out stars and birds.</summary>
public class script_mechPitchTudo : Component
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

    public const float CometaAltura = 12f;
    private bool morto;

    protected override void OnStart()
    {
        obj_player = World.FindWithTag("Player");
        Invoke(nameof(AtkCometa), 5f);
        vidaMax = 3000f;
        vidaAtual = 3000f;
        if (img_vidaBarraFrente is not null) img_vidaBarraFrenteEscalaXIni = img_vidaBarraFrente.Transform.LocalScale.X;
        VidaTextAtt();
    }

    protected override void OnFrame() { }

    /// <summary>One comet high over the player, falling on its own; then the next in 2 s.</summary>
    public void AtkCometa()
    {
        if (prefab_obj_cometa is not null && obj_player is { IsDestroyed: false })
        {
            var p = obj_player.Transform.Position;
            // Over the player on whichever leg it stands.
            World.Instantiate(prefab_obj_cometa, new Vector3(p.X, CometaAltura, p.Z), Quaternion.Identity);
        }
        Invoke(nameof(AtkCometa), 2f);
    }

    /// <summary>About half the stars and then half the birds go, each a second later.</summary>
    public void EuSouInevitavel()
    {
        Apagar("Estrela");
        Apagar("Passaro");
    }

    private void Apagar(string tag)
    {
        foreach (var o in World.FindAllWithTag(tag))
            if (World.Random.Range(0, 1) == 0) World.Destroy(o, 1f);
    }

    public void DanoTomar(int dano, bool online)
    {
        if (morto) return;
        // Health stops at zero: the bar never turns inside out.
        vidaAtual = MathF.Max(vidaAtual - dano, 0f);
        VidaTextAtt();
        BarraAtt();
        LimiaresTestar();
        if (vidaAtual <= 0f) Morrer(online);
    }

    private void BarraAtt()
        => ChefaoFim.BarraAtt(img_vidaBarraFrente, img_vidaBarraFrenteEscalaXIni, vidaAtual, vidaMax, Transform.LocalScale.Z);

    // 2500, 2000, 1500, 1000, 500: each fires once, in order, when health first drops below it.
    private void LimiaresTestar()
    {
        for (int i = 0; i < inevitavel.Length; i++)
        {
            if (inevitavel[i] || vidaAtual >= 2500f - 500f * i) continue;
            GetComponent<AudioPlayer>()?.Play();
            inevitavel[i] = true;
            EuSouInevitavel();
        }
    }

    private void Morrer(bool online)
    {
        morto = true;
        obj_teleportador?.SetActive(true);
        if (online)
        {
            if (GetComponent<NetworkView>()?.IsMine ?? true) World.Network.Despawn(Object);
            return;
        }
        World.Destroy(Object);
    }

    private void VidaTextAtt()
    {
        txt_vida?.SetText($"{vidaAtual}/{vidaMax}");
    }
}
