namespace Ringbow.Game;

/// <summary>The two-player loading screen: its background over the whole screen.</summary>
public class script_admLoading : Component
{
    public SceneObject img_fundo = null!;

    private int _telaVersao;

    protected override void OnStart()
    {
        FundoArrumar();
        _telaVersao = World.Screen.Version;
    }

    protected override void OnFrame()
    {
        if (_telaVersao == World.Screen.Version) return;
        _telaVersao = World.Screen.Version;
        FundoArrumar();
    }

    private void FundoArrumar() => Hud.Cobrir(World, img_fundo);
}
