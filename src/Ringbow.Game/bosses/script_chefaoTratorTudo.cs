namespace Ringbow.Game;

/// <summary>The tractor: stands still and raises and lowers its shovel every 3 s; the shovel throws arrows back.</summary>
public class script_chefaoTratorTudo : Component
{
    public SceneObject? obj_player;
    public float vidaMax;
    public float vidaAtual;
    public SceneObject? img_vidaBarraFrente;
    public UiText? txt_vida;
    public float img_vidaBarraFrenteEscalaXIni;
    public SceneObject? obj_pa;

    private bool morto;

    protected override void OnStart()
    {
        obj_player = World.FindWithTag("Player");
        vidaMax = 1000f;
        vidaAtual = 1000f;
        if (img_vidaBarraFrente is not null) img_vidaBarraFrenteEscalaXIni = img_vidaBarraFrente.Transform.LocalScale.X;
        VidaTextAtt();
        Invoke(nameof(Subir), 3f);
    }

    protected override void OnFrame() { }

    public void Subir()
    {
        Animator()?.SetBool("_sobe", true);
        Invoke(nameof(Descer), 3f);
    }

    public void Descer()
    {
        Animator()?.SetBool("_sobe", false);
        Invoke(nameof(Subir), 3f);
    }

    public void DanoTomar(int dano, bool online)
    {
        if (morto) return;
        // Health stops at zero: the bar never turns inside out.
        vidaAtual = MathF.Max(vidaAtual - dano, 0f);
        VidaTextAtt();
        ChefaoFim.BarraAtt(img_vidaBarraFrente, img_vidaBarraFrenteEscalaXIni, vidaAtual, vidaMax, 1f);
        if (vidaAtual <= 0f) Morrer(online);
    }

    private void Morrer(bool online)
    {
        morto = true;
        ChefaoFim.Remover(this, online, obj_player, static p => p.bencaoTrovao = true);
    }

    private void VidaTextAtt() => ChefaoFim.VidaTexto(txt_vida, vidaAtual, vidaMax);

    private SpriteAnimator? Animator() => obj_pa?.GetComponent<SpriteAnimator>();
}
