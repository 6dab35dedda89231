namespace Ringbow.Game;

/// <summary>The helicopter's hook: hangs low while its animator's "_descer" flag is set, tucked under the belly otherwise; the helicopter's own sprite plays along.</summary>
public class script_ganchoTudo : Component
{
    public Vector3 posicaoBaixo;
    public Vector3 posicaoCima;
    public SceneObject? spr_heli;

    private SpriteAnimator? animator;
    private bool hasBeenDown;

    protected override void OnStart() => animator = GetComponent<SpriteAnimator>();

    public bool IsDown => animator?.GetBool("_descer") ?? false;

    protected override void OnFrame()
    {
        bool baixo = IsDown;
        Transform.LocalPosition = baixo ? posicaoBaixo : posicaoCima;
        hasBeenDown |= baixo;
        var heli = spr_heli?.GetComponent<SpriteAnimator>();
        if (heli is null) return;
        heli.SetBool("_descer", baixo);
        heli.SetBool("_sobe", hasBeenDown && !baixo);
    }
}
