/*
 * Fits the slide and its button to the screen at start and again when the screen version changes,
 * while Passar steps n through spr_intro and finally loads the level.
 */
namespace Ringbow.Game;

/// <summary>The intro slides: one picture over the whole screen, a button that moves on, then the first level.</summary>
public class script_admIntro : Component
{
    public string[] spr_intro = Array.Empty<string>();
    public UiImage img_intro = null!;
    public UiButton btn = null!;
    public int n;

    private int _screenVersion;

    protected override void OnStart()
    {
        FitScreen();
        _screenVersion = World.Screen.Version;
    }

    protected override void OnFrame()
    {
        if (_screenVersion == World.Screen.Version) return;
        _screenVersion = World.Screen.Version;
        FitScreen();
    }

    private void FitScreen()
    {
        int W = World.Screen.Width, H = World.Screen.Height;
        img_intro.Require<UiRect>().SizeDelta = new Vector2(W, H);
        // Integer halving: a height of 1080 gives y = -440.
        btn.Require<UiRect>().AnchoredPosition = new Vector2(0, 100 - H / 2);
    }

    public void Passar()
    {
        // Tested before n moves, so the index stays in range; an empty array gives 0 >= -1 and
        // loads the level at once.
        if (n >= spr_intro.Length - 1)
        {
            World.LoadScene(scene_gameOff_01.Name);
            return;
        }
        n++;
        img_intro.Sprite = spr_intro[n];
    }
}
