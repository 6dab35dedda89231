namespace Ringbow.Game;

/// <summary>The main menu: clears the stored run, lays the widgets out for the screen and carries the buttons' handlers.</summary>
public class script_admMenu : Component
{
    internal SceneObject img_creditos = null!;
    internal UiText txt_titulo = null!;
    internal SceneObject img_fundo = null!;
    internal SceneObject buttonContainer = null!;
    internal SceneObject img_tronco = null!;
    internal SceneObject[] btn_jogar = Array.Empty<SceneObject>();
    internal SceneObject btn_voltar = null!;
    internal RunMemory memory = new();

    private readonly List<UiButton> _buttons = new();
    private int _screenVersion;

    protected override void OnStart()
    {
        // However a game ended, the menu is never in a room.
        OnlinePlay.Leave(World);
        World.TargetFrameRate = 60;
        ClearProgress();
        _buttons.Clear();
        foreach (var b in World.Ui.Buttons)
            if (b.Object.ActiveInHierarchy) _buttons.Add(b);
        FitScreen();
        _screenVersion = World.Screen.Version;
        GetComponent<AudioPlayer>()?.Play();
    }

    protected override void OnFrame()
    {
        // A desktop window can change size; the menu follows it.
        if (_screenVersion == World.Screen.Version) return;
        _screenVersion = World.Screen.Version;
        FitScreen();
    }

    // A fresh run: no clock, no blessings, seven empty slots (a count of 1 with no name holds nothing).
    private void ClearProgress()
    {
        var s = World.Settings;
        s.SetFloat(ProgressKeys.Tempo, 0f);
        s.SetInt(ProgressKeys.BencaoTrovao, 0);
        s.SetInt(ProgressKeys.BencaoSol, 0);
        s.SetInt(ProgressKeys.BencaoLua, 0);
        for (int k = 1; k <= ProgressKeys.Slots; k++) s.SetString(ProgressKeys.ItemNome(k), "");
        for (int k = 1; k <= ProgressKeys.Slots; k++) s.SetInt(ProgressKeys.ItemQuant(k), 1);
    }

    /// <summary>Sizes and places the widgets for the current screen.</summary>
    public void FitScreen()
    {
        int W = World.Screen.Width, H = World.Screen.Height;
        Rect(img_creditos).SizeDelta = new Vector2(0.6f * W, 0.6f * H);
        txt_titulo.FontSize = (int)(H / 1440f * 128);
        Rect(txt_titulo.Object).AnchoredPosition = new Vector2(0, H * 0.5f * 0.75f);
        Rect(buttonContainer).AnchoredPosition = new Vector2(W / 2 * 0.75f, 0);
        Rect(img_tronco).AnchoredPosition = new Vector2(W / 2 * 0.75f, -350);
        buttonContainer.Require<UiVerticalLayout>().Spacing = W * 100 / 3040;
        Rect(img_fundo).SizeDelta = BackgroundSize(W, H);
        foreach (var b in _buttons) FitButton(b, W, H);
        FitColumn();
    }

    /// <summary>The background keeps its 16:9 shape and covers the screen, overflowing on one axis.</summary>
    public static Vector2 BackgroundSize(int W, int H)
        => W / (float)H >= 1.7777778f ? new Vector2(W, W * 1080f / 1920f) : new Vector2(H * 1920f / 1080f, H);

    private static void FitButton(UiButton b, int W, int H)
    {
        Rect(b.Object).SizeDelta = new Vector2(W / 3040f * 500, H / 1440f * 150);
        if (b.Transform.ChildCount == 0) return;
        var label = b.Transform.GetChild(0).Object.GetComponent<UiText>();
        if (label is not null) label.FontSize = (int)(H / 1440f * 64);
    }

    // The column's rectangle fits its buttons, so the column is centred where the container stands.
    private void FitColumn()
    {
        var layout = buttonContainer.Require<UiVerticalLayout>();
        float width = 0, height = 0;
        int n = 0;
        foreach (var child in buttonContainer.Transform.Children)
        {
            var r = child.Object.GetComponent<UiRect>();
            if (!child.Object.ActiveSelf || r is null) continue;
            width = MathF.Max(width, r.Size.X);
            height += r.Size.Y;
            n++;
        }
        Rect(buttonContainer).SizeDelta = new Vector2(width, height + layout.Spacing * Math.Max(0, n - 1));
        layout.Arrange();
    }

    private static UiRect Rect(SceneObject o) => o.Require<UiRect>();

    public void ClickJogar()
    {
        foreach (var b in btn_jogar) b.SetActive(true);
        btn_voltar.SetActive(true);
        buttonContainer.SetActive(false);
        img_tronco.SetActive(false);
    }

    public void ClickVoltar()
    {
        foreach (var b in btn_jogar) b.SetActive(false);
        img_tronco.SetActive(true);
        buttonContainer.SetActive(true);
        if (img_creditos.ActiveSelf) img_creditos.SetActive(false);
        MainButtonsTakeInput(true);
        btn_voltar.SetActive(false);
    }

    public void ClickCreditos()
    {
        img_creditos.SetActive(!img_creditos.ActiveSelf);
        btn_voltar.SetActive(true);
        MainButtonsTakeInput(!img_creditos.ActiveSelf);
    }

    // Over the credits only BACK takes the focus, so Down then Enter cannot press EXIT behind them.
    private void MainButtonsTakeInput(bool take)
    {
        foreach (var b in World.Ui.Buttons)
            if (b.Object != btn_voltar) b.Focusable = take;
    }

    public void ClickSair() => World.Quit();

    // The intro is shown once a run of the game; a second run goes straight to the first level.
    public void Click1Jogador() => World.LoadScene(memory.IntroShown ? script_admIntro.FirstLevel : scene_intro.Name);

    public void Click2Jogadores() => World.LoadScene(scene_loading.Name);
}
