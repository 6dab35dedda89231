namespace Ringbow.Game;

/// <summary>The two-player loading screen: its background over the whole screen, and the way back to the menu.</summary>
public class script_admLoading : Component
{
    public SceneObject img_fundo = null!;

    private int _screenVersion;

    protected override void OnStart()
    {
        FitBackground();
        _screenVersion = World.Screen.Version;
    }

    protected override void OnFrame()
    {
        if (_screenVersion == World.Screen.Version) return;
        _screenVersion = World.Screen.Version;
        FitBackground();
    }

    private void FitBackground()
        => img_fundo.GetComponent<UiRect>()!.SizeDelta = new Vector2(World.Screen.Width, World.Screen.Height);

    public void ClickVoltar() => World.LoadScene("scene_menu");
}
