/*
 * Covers the screen with the background at start, then compares the stored screen version each
 * frame so the fit is redone only after a change.
 */
namespace Ringbow.Game;

/// <summary>The two-player loading screen: its background over the whole screen.</summary>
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
        // Unchanged version: skip the refit.
        if (_screenVersion == World.Screen.Version) return;
        _screenVersion = World.Screen.Version;
        FitBackground();
    }

    private void FitBackground() => Hud.Cover(World, img_fundo);
}
