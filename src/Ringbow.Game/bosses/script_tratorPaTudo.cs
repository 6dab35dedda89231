namespace Ringbow.Game;

/// <summary>The tractor's shovel: follows its animator's "_sobe" flag, standing as a wall before the tractor when down and lifted over it when up.</summary>
public class script_tratorPaTudo : Component
{
    public Vector3 posicaoBaixo;
    public Vector3 posicaoCima;
    public float anguloBaixo = 90f;
    public float anguloCima;

    private SpriteAnimator? animator;

    protected override void OnStart() => animator = GetComponent<SpriteAnimator>();

    public bool IsRaised => animator?.GetBool("_sobe") ?? false;

    protected override void OnFrame()
    {
        bool cima = IsRaised;
        Transform.LocalPosition = cima ? posicaoCima : posicaoBaixo;
        Transform.LocalRotation = MathX.AngleAxis(cima ? anguloCima : anguloBaixo, Vector3.UnitZ);
    }
}
