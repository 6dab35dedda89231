namespace Ringbow.Game;

/// <summary>The level HUD: sticks, health, money, clock, inventory row and back button, on a canvas in front of the main camera.</summary>
public static class Hud
{
    public const float StickSize = 340f;
    public const float KnobSize = 150f;
    public const float BarWidth = 520f;
    public const float BarHeight = 44f;
    /// <summary>The health number stands over its bar, taller than it, so it reads at small windows.</summary>
    public const float BarTextHeight = 80f;
    public const float BarFont = 48f;
    public const float BossBarWidth = 760f;
    public const float BossBarHeight = 40f;
    public const int Slots = 7;
    public const float SlotSize = 112f;
    public const float SlotPicture = 80f;
    public const float SlotSpacing = 128f;

    public static SceneObject Build(World w, Camera camera, string levelLabel = "")
    {
        var canvasObj = w.CreateObject("Canvas");
        var rect = canvasObj.AddComponent<UiRect>();
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Camera = camera;
        canvas.PlaneDistance = 10f;
        canvasObj.Transform.SetParent(camera.Transform, keepWorldPose: false);

        float W = w.Screen.Width, H = w.Screen.Height;

        Stick(w, canvasObj, "joyMove", "joyMoveKnob", new Vector2(-0.65f * W / 2, -0.6f * H / 2));
        Stick(w, canvasObj, "joyTiro", "joyTiroKnob", new Vector2(0.65f * W / 2, -0.6f * H / 2));

        var barra = Element(w, canvasObj, "hud_vidaBarra", new Vector2(-BarWidth / 2, 0), Vector2.Zero);
        var fundo = Image(w, barra, "img_vidaBarraFundo", "Sprites/spr_vidaBarraFundo", new Vector2(0, -0.75f * H / 2), new Vector2(BarWidth, BarHeight));
        fundo.Require<UiRect>().Pivot = new Vector2(0, 0.5f);
        var frente = Image(w, barra, "img_vidaBarraFrente", "Sprites/spr_vidaBarraFrente", new Vector2(0, -0.75f * H / 2), new Vector2(BarWidth, BarHeight));
        frente.Require<UiRect>().Pivot = new Vector2(0, 0.5f);
        Text(w, canvasObj, "txt_vida", "100/100", new Vector2(0, -0.75f * H / 2), new Vector2(BarWidth, BarTextHeight), BarFont);

        var level = Text(w, canvasObj, "txt_level", levelLabel, new Vector2(W / 10 - W / 2, 0.88f * H / 2), new Vector2(520, 60), 40).Require<UiText>();
        level.Align = TextAlign.Left;
        // Left texts hang from their left edge, the clock from its right edge, so none runs off the screen.
        level.Require<UiRect>().Pivot = new Vector2(0f, 0.5f);
        var dinheiro = Text(w, canvasObj, "txt_dinheiro", "$ 0", new Vector2(W / 10 - W / 2, 0.76f * H / 2), new Vector2(520, 70), 60).Require<UiText>();
        dinheiro.Align = TextAlign.Left;
        dinheiro.Require<UiRect>().Pivot = new Vector2(0f, 0.5f);
        var tempo = Text(w, canvasObj, "txt_tempo", "00:00.00", new Vector2(W / 2 - W / 10, 0.88f * H / 2), new Vector2(420, 70), 60).Require<UiText>();
        tempo.Align = TextAlign.Right;
        tempo.Require<UiRect>().Pivot = new Vector2(1f, 0.5f);

        for (int i = 0; i < Slots; i++)
        {
            float x = (i - (Slots - 1) / 2f) * SlotSpacing;
            // The frame first, so the slot's picture draws over it; an empty slot shows only the frame.
            Image(w, canvasObj, $"hud_itemCaixaMoldura0{i + 1}", "Sprites/spr_itemCaixa", new Vector2(x, SlotRowY(H)), new Vector2(SlotSize, SlotSize));
            var slot = Image(w, canvasObj, $"img_itemCaixa0{i + 1}", "", new Vector2(x, SlotRowY(H)), new Vector2(SlotPicture, SlotPicture));
            var count = Text(w, canvasObj, $"txt_itemCaixa0{i + 1}", "", new Vector2(x, SlotRowY(H)), new Vector2(SlotSize - 12, SlotSize - 8), 40).Require<UiText>();
            count.Align = TextAlign.Right;
            count.VAlign = TextVAlign.Bottom;
            slot.AddComponent<script_itemCaixaTudo>().txt_itemCaixaQuant = count;
        }

        var voltar = Image(w, canvasObj, "btn_voltar", "Sprites/spr_botaoVoltar", new Vector2(0.9f * W / 2, 0.8f * H / 2), new Vector2(120, 120));
        voltar.AddComponent<UiButton>();

        var ct = canvasObj.AddComponent<script_canvasTudo>();
        ct.txt_level = level;
        ct.txt_dinheiro = dinheiro;
        ct.txt_tempo = tempo;
        var dica = Text(w, canvasObj, "txt_dicaBau", ChestHint.Hint, new Vector2(0, HintY(H)), new Vector2(HintWidth, 80), 52).Require<UiText>();
        dica.Color = Rgba.FromBytes(255, 216, 74);
        dica.Wrap = true;
        dica.Object.SetActive(false);
        canvasObj.AddComponent<ChestHint>().txt_dicaBau = dica;

        // After the placements above, so it fits what they placed.
        canvasObj.AddComponent<HudFit>();
        return canvasObj;
    }

    public const float HintWidth = 1400f;

    /// <summary>Where the chest hint stands: in the sky, a quarter of the way up from the middle.</summary>
    public static float HintY(float screenHeight) => 0.5f * screenHeight / 2;

    /// <summary>Where the inventory row stands: nine tenths of the way down from the middle.</summary>
    public static float SlotRowY(float screenHeight) => -0.9f * screenHeight / 2;

    private static void Stick(World w, SceneObject canvas, string name, string knobName, Vector2 at)
    {
        var b = Image(w, canvas, name, "Sprites/spr_joyBase", at, new Vector2(StickSize, StickSize));
        b.AddComponent<OnScreenStick>().Radius = StickSize / 2;
        Image(w, b, knobName, "Sprites/spr_joyKnob", Vector2.Zero, new Vector2(KnobSize, KnobSize));
    }

    /// <summary>The names of a boss bar's widgets: the group, the back and front images, the text.</summary>
    public readonly record struct BossBarNames(string Group, string Back, string Front, string Text);

    /// <summary>
    /// A boss's health bar across the middle of the level's canvas at height <paramref name="y"/>, with its
    /// text over it. The level's HUD must be there first.
    /// </summary>
    public static (SceneObject Front, UiText Text) BossBar(World w, BossBarNames names, float y, string text)
    {
        var canvas = w.Require("Canvas");
        var at = new Vector2(0f, y);
        var size = new Vector2(BossBarWidth, BossBarHeight);
        // The bars hang from their left edge, half a bar left of the middle, so the front shrinks towards the left.
        var group = Element(w, canvas, names.Group, new Vector2(-BossBarWidth / 2, 0f), Vector2.Zero);
        var back = Image(w, group, names.Back, "Sprites/spr_vidaBarraFundo", at, size);
        back.Require<UiRect>().Pivot = new Vector2(0f, 0.5f);
        var front = Image(w, group, names.Front, "Sprites/spr_vidaBarraFrente", at, size);
        front.Require<UiRect>().Pivot = new Vector2(0f, 0.5f);
        var label = Text(w, canvas, names.Text, text, at, size, 36);
        canvas.GetComponent<HudFit>()?.AddBossBar(names);
        return (front, label.Require<UiText>());
    }

    public static SceneObject Element(World w, SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = w.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.SizeDelta = size;
        r.AnchoredPosition = at;
        return o;
    }

    public static SceneObject Image(World w, SceneObject parent, string name, string sprite, Vector2 at, Vector2 size)
    {
        var o = Element(w, parent, name, at, size);
        o.AddComponent<UiImage>().Sprite = sprite;
        return o;
    }

    /// <summary>Sizes a picture to the whole screen.</summary>
    public static void Cover(World w, SceneObject picture)
        => picture.Require<UiRect>().SizeDelta = new Vector2(w.Screen.Width, w.Screen.Height);

    /// <summary>A text input field; its text is as tall as half the box.</summary>
    public static UiInputField Field(World w, SceneObject parent, string name, string placeholder, Vector2 at, Vector2 size, int maxLength)
    {
        var f = Element(w, parent, name, at, size).AddComponent<UiInputField>();
        f.Placeholder = placeholder;
        f.MaxLength = maxLength;
        return f;
    }

    public static SceneObject Text(World w, SceneObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize)
    {
        var o = Element(w, parent, name, at, size);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        return o;
    }
}
