/*
 * Caches HUD objects by name, then positions them as fractions of half the screen size. Encontrar
 * has to run before Colocar, which works only on the cached references and moves nothing while
 * they are null. Colocar derives positions from the current size, so it can be repeated after a
 * resize without another lookup.
 */
namespace Ringbow.Game;

/// <summary>
/// The HUD elements both level directors look up and place for the screen: the health bar and its
/// text, the inventory row, the back button, the two sticks and, in the mech scene, the mech's bar.
/// </summary>
internal sealed class HudDoNivel
{
    private const string CenaMec = "scene_gameMecOff";

    private readonly SceneObject?[] barraVidaPlayer = new SceneObject?[3];
    /// <summary>
    /// Indexes 0 to 6 hold the boxes and 7 to 13 their texts, so slot i pairs with i + 7.
    /// </summary>
    private readonly SceneObject?[] itensCaixa = new SceneObject?[14];
    private SceneObject? btn_voltar;
    private SceneObject? joyMove;
    private SceneObject? joyTiro;
    private SceneObject? img_barraMecAtras;
    private SceneObject? img_barraMecFrente;
    private SceneObject? txt_vidaMec;

    public void Encontrar(World w)
    {
        barraVidaPlayer[0] = w.Find("img_vidaBarraFundo");
        barraVidaPlayer[1] = w.Find("img_vidaBarraFrente");
        barraVidaPlayer[2] = w.Find("txt_vida");
        for (int i = 0; i < 7; i++)
        {
            // The names count from 1: i = 0 looks up img_itemCaixa01, i = 6 img_itemCaixa07.
            itensCaixa[i] = w.Find("img_itemCaixa0" + (i + 1));
            itensCaixa[i + 7] = w.Find("txt_itemCaixa0" + (i + 1));
        }
        btn_voltar = w.Find("btn_voltar");
        joyMove = w.Find("joyMove");
        joyTiro = w.Find("joyTiro");
        if (w.ActiveSceneName == CenaMec)
        {
            img_barraMecAtras = w.Find("img_vidaBarraAtrasMec");
            img_barraMecFrente = w.Find("img_vidaBarraFrenteMec");
            txt_vidaMec = w.Find("txt_vidaMec");
        }
    }

    public void Colocar(World w)
    {
        float W = w.Screen.Width, H = w.Screen.Height;
        foreach (var o in barraVidaPlayer) Colocar(o, W, H, 0f, -0.75f);
        foreach (var o in itensCaixa)
        {
            var r = o?.GetComponent<UiRect>();
            // Only the height is set; X keeps its value, so the row's horizontal spacing survives.
            if (r is not null) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, H * 0.5f * -0.9f);
        }
        Colocar(btn_voltar, W, H, 0.9f, 0.8f);
        Colocar(joyMove, W, H, -0.65f, -0.6f);
        Colocar(joyTiro, W, H, 0.65f, -0.6f);
        if (w.ActiveSceneName == CenaMec)
        {
            Colocar(img_barraMecAtras, W, H, 0f, 0.9f);
            Colocar(img_barraMecFrente, W, H, 0f, 0.9f);
            Colocar(txt_vidaMec, W, H, 0f, 0.9f);
        }
    }

    private static void Colocar(SceneObject? o, float W, float H, float a, float b)
    {
        var r = o?.GetComponent<UiRect>();
        // At 1920 x 1080, factors 0.9 and 0.8 give (864, 432); negative factors flip the sign.
        if (r is not null) r.AnchoredPosition = new Vector2(W * 0.5f * a, H * 0.5f * b);
    }
}
