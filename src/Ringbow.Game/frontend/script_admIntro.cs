namespace Ringbow.Game;

/// <summary>The intro slides: one picture over the whole screen, a button that moves on, then the first level.</summary>
public class script_admIntro : Component
{
    public string[] spr_intro = Array.Empty<string>();
    public UiImage img_intro = null!;
    public UiButton btn = null!;
    public int n;

    private int _telaVersao;

    protected override void OnStart()
    {
        TelaArrumar();
        _telaVersao = World.Screen.Version;
    }

    protected override void OnFrame()
    {
        if (_telaVersao == World.Screen.Version) return;
        _telaVersao = World.Screen.Version;
        TelaArrumar();
    }

    private void TelaArrumar()
    {
        int W = World.Screen.Width, H = World.Screen.Height;
        img_intro.GetComponent<UiRect>()!.SizeDelta = new Vector2(W, H);
        btn.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, 100 - H / 2);
    }

    public void Passar()
    {
        if (n >= spr_intro.Length - 1)
        {
            World.LoadScene("scene_gameOff_01");
            return;
        }
        n++;
        img_intro.Sprite = spr_intro[n];
    }
}
