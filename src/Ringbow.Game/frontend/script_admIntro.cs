namespace Ringbow.Game;

/// <summary>The intro slides: one picture over the whole screen, a button that moves on, then the first level.</summary>
public class script_admIntro : Component
{
    public string[] spr_intro = Array.Empty<string>();
    public UiImage img_intro = null!;
    public UiButton btn = null!;
    public int n;
    internal RunMemory memory = new();

    /// <summary>Where the intro leads.</summary>
    public const string FirstLevel = scene_gameOff_01.Name;

    private int _screenVersion;

    protected override void OnStart()
    {
        memory.IntroShown = true;
        FitScreen();
        _screenVersion = World.Screen.Version;
    }

    protected override void OnFrame()
    {
        // A click or touch anywhere but on the button skips the slides.
        foreach (var t in World.Input.Touches)
            if (t.Phase == Ringbow.Platform.Input.TouchPhase.Began && World.Ui.ButtonAt(t.Position) is null)
            {
                Skip();
                return;
            }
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
        if (n >= spr_intro.Length - 1)
        {
            World.LoadScene(FirstLevel);
            return;
        }
        n++;
        img_intro.Sprite = spr_intro[n];
    }

    /// <summary>Past every slide, to the first level.</summary>
    public void Skip() => World.LoadScene(FirstLevel);
}
