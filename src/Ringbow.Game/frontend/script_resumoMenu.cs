namespace Ringbow.Game;

/// <summary>
/// Keeps the last run's summary on the menu's free left side, sized for the screen, and out of the
/// way while the play choices or the credits are open.
/// </summary>
public class script_resumoMenu : Component
{
    internal SceneObject hud_resumo = null!;

    private SceneObject? _coluna;
    private SceneObject? _creditos;
    private int _screenVersion = -1;

    protected override void OnStart()
    {
        _coluna = World.Find("buttonContainer");
        _creditos = World.Find("img_creditos");
    }

    protected override void OnFrame()
    {
        bool shown = (_coluna?.ActiveSelf ?? true) && !(_creditos?.ActiveSelf ?? false);
        if (hud_resumo.ActiveSelf != shown) hud_resumo.SetActive(shown);
        if (_screenVersion == World.Screen.Version) return;
        _screenVersion = World.Screen.Version;
        Fit(World.Screen.Width, World.Screen.Height);
    }

    // Halfway between the screen's left edge and its middle, no wider than 45 % of the screen.
    private void Fit(float W, float H)
    {
        var r = hud_resumo.Require<UiRect>();
        r.AnchoredPosition = new Vector2(-W / 4, -0.05f * H);
        float k = MathF.Min(1f, 0.45f * W / MenuRunSummary.Width);
        hud_resumo.Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
