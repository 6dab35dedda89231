/*
 * Holds references to a level's HUD widgets and places them for the current screen. The level
 * directors call Find once at start, then Place, and Place again whenever the screen version
 * changes. Place does no lookups, so a widget created after Find is not moved.
 */
namespace Ringbow.Game;

/// <summary>
/// The HUD elements both level directors look up and place for the screen: the health bar and its
/// text, the inventory row, the back button, the two sticks and, in the mech scene, the mech's bar.
/// </summary>
internal sealed class LevelHud
{
    private readonly SceneObject?[] healthBar = new SceneObject?[3];
    /// <summary>
    /// Two parallel halves: box i sits at i and its text at i + 7, for i from 0 to 6.
    /// </summary>
    private readonly SceneObject?[] slots = new SceneObject?[14];
    private SceneObject? btn_voltar;
    private SceneObject? joyMove;
    private SceneObject? joyTiro;
    private SceneObject? mechBarBack;
    private SceneObject? mechBarFront;
    private SceneObject? txt_vidaMec;

    public void Find(World w)
    {
        healthBar[0] = w.Find("img_vidaBarraFundo");
        healthBar[1] = w.Find("img_vidaBarraFrente");
        healthBar[2] = w.Find("txt_vida");
        for (int i = 0; i < 7; i++)
        {
            slots[i] = w.Find("img_itemCaixa0" + (i + 1));
            slots[i + 7] = w.Find("txt_itemCaixa0" + (i + 1));
        }
        btn_voltar = w.Find("btn_voltar");
        joyMove = w.Find("joyMove");
        joyTiro = w.Find("joyTiro");
        // In other scenes the three mech fields stay null, and Place tests the same scene name.
        if (w.ActiveSceneName == scene_gameMecOff.Name)
        {
            mechBarBack = w.Find("img_vidaBarraAtrasMec");
            mechBarFront = w.Find("img_vidaBarraFrenteMec");
            txt_vidaMec = w.Find("txt_vidaMec");
        }
    }

    public void Place(World w)
    {
        float W = w.Screen.Width, H = w.Screen.Height;
        foreach (var o in healthBar) Place(o, W, H, 0f, -0.75f);
        foreach (var o in slots)
        {
            var r = o?.GetComponent<UiRect>();
            // Y comes from the height, -486 at 1080, while X is read back unchanged to keep the
            // slots apart.
            if (r is not null) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, H * 0.5f * -0.9f);
        }
        Place(btn_voltar, W, H, 0.9f, 0.8f);
        Place(joyMove, W, H, -0.65f, -0.6f);
        Place(joyTiro, W, H, 0.65f, -0.6f);
        if (w.ActiveSceneName == scene_gameMecOff.Name)
        {
            Place(mechBarBack, W, H, 0f, 0.9f);
            Place(mechBarFront, W, H, 0f, 0.9f);
            Place(txt_vidaMec, W, H, 0f, 0.9f);
        }
    }

    private static void Place(SceneObject? o, float W, float H, float a, float b)
    {
        var r = o?.GetComponent<UiRect>();
        // The factors scale half the screen, so 1 means a half-width or half-height offset; a
        // missing object or UiRect is skipped.
        if (r is not null) r.AnchoredPosition = new Vector2(W * 0.5f * a, H * 0.5f * b);
    }
}
