namespace Ringbow.Game;

/// <summary>
/// Keeps the level HUD whole at every window shape, after the director and the canvas have placed it:
/// the widgets keep their places where they fit and shrink with the screen's narrower side (the canvas
/// is 1440 units high, so a portrait screen is less than 1440 wide); the sticks keep their size (the
/// archer's walk and jump are measured in it) and stay on the screen, the fire stick rising over the
/// move stick when the two cannot stand side by side; whatever would then lie over something placed
/// before it slides up or down the screen until it is clear.
/// </summary>
public sealed class HudFit : Component
{
    private const float Gap = 16f;
    private const float SlideStep = 8f;

    private readonly List<(Vector2 Min, Vector2 Max)> _placed = new();
    private readonly List<Hud.BossBarNames> _bossBars = new();
    // Where each widget was first put up or down the screen: the canvas is always 1440 high, so that holds.
    private readonly Dictionary<UiRect, float> _wantY = new();
    private int _screenVersion = -1;

    /// <summary>A boss bar made after the HUD: it is fitted with the rest.</summary>
    public void AddBossBar(Hud.BossBarNames names)
    {
        _bossBars.Add(names);
        _screenVersion = -1;
    }

    protected override void OnStart() => Fit();

    protected override void OnFrame()
    {
        if (_screenVersion != World.Screen.Version) Fit();
    }

    /// <summary>Sizes and places the HUD for the current screen.</summary>
    public void Fit()
    {
        _screenVersion = World.Screen.Version;
        _placed.Clear();
        float W = World.Screen.Width, H = World.Screen.Height;
        float k = Scale(W, H);
        Sticks(W, H);
        TopRow(W, H, k);
        Slots(H, k);
        Bar("hud_vidaBarra", "txt_vida", Hud.BarWidth * k, Hud.BarHeight * k, Hud.BarTextHeight * k, 1);
        foreach (var names in _bossBars)
            Bar(names.Group, names.Text, Hud.BossBarWidth * k, Hud.BossBarHeight * k, Hud.BossBarHeight * k, -1);
        if (Rect("txt_dicaBau") is { } hint)
        {
            hint.SizeDelta = new Vector2(MathF.Min(Hud.HintWidth * k, W - 2 * Gap), 80 * k);
            Slide(hint, new Vector2(0, Hud.HintY(H)), hint.SizeDelta, -1);
        }
    }

    /// <summary>Canvas units per designed unit: 1, or less on a screen narrower than it is high.</summary>
    public static float Scale(float width, float height) => MathF.Min(1f, width / height);

    private void Sticks(float W, float H)
    {
        float half = Hud.StickSize / 2, edge = W / 2 - half - Gap;
        var move = Rect("joyMove");
        var fire = Rect("joyTiro");
        if (move is null || fire is null) return;
        var m = new Vector2(MathF.Max(move.AnchoredPosition.X, -edge), WantY(move));
        var f = new Vector2(MathF.Min(fire.AnchoredPosition.X, edge), WantY(fire));
        // Above the band the archer walks in, where the sky is.
        if (f.X - m.X < Hud.StickSize + Gap) f.Y = MathF.Max(m.Y + Hud.StickSize + Gap, 0.35f * H / 2);
        Set(move, m);
        Set(fire, f);
        Take(m, new Vector2(Hud.StickSize));
        Take(f, new Vector2(Hud.StickSize));
    }

    // The back button in its corner, the clock left of it, the level label and the money at the left.
    private void TopRow(float W, float H, float k)
    {
        if (Rect("btn_voltar") is { } back)
        {
            float size = 120 * k;
            back.SizeDelta = new Vector2(size);
            var at = new Vector2(MathF.Min(back.AnchoredPosition.X, W / 2 - size / 2 - Gap), MathF.Min(WantY(back), H / 2 - size / 2 - Gap));
            Slide(back, at, back.SizeDelta, -1);
        }
        float backLeft = Rect("btn_voltar") is { } b ? b.AnchoredPosition.X - b.SizeDelta.X / 2 : W / 2;
        if (Rect("txt_tempo") is { } clock)
        {
            clock.SizeDelta = new Vector2(420, 70) * k;
            // Hangs from its right edge: clear of the back button.
            var at = new Vector2(MathF.Min(clock.AnchoredPosition.X, backLeft - Gap), WantY(clock));
            Slide(clock, at, clock.SizeDelta, -1, pivotX: 1f);
        }
        foreach (var (name, height) in new[] { ("txt_level", 60f), ("txt_dinheiro", 70f) })
        {
            if (Rect(name) is not { } r) continue;
            r.SizeDelta = new Vector2(520 * k, height * k);
            Slide(r, new Vector2(r.AnchoredPosition.X, WantY(r)), r.SizeDelta, -1, pivotX: 0f);
        }
    }

    // The inventory row along the bottom, smaller where it would meet a stick.
    private void Slots(float H, float k)
    {
        float bottom = -H / 2 + Gap;
        float y = Hud.SlotRowY(H);
        float s = k;
        float width(float scale) => (Hud.Slots - 1) * Hud.SlotSpacing * scale + Hud.SlotSize * scale;
        if (!IsFree(new Vector2(0, y), new Vector2(width(s), Hud.SlotSize * s)))
        {
            // Below the sticks: as large as the room under them allows.
            float roof = float.MaxValue;
            foreach (var (min, _) in _placed) roof = MathF.Min(roof, min.Y);
            float room = roof - Gap - bottom;
            s = MathF.Min(s, MathF.Max(0.2f, room / Hud.SlotSize));
            y = bottom + Hud.SlotSize * s / 2;
        }
        for (int i = 0; i < Hud.Slots; i++)
        {
            float x = (i - (Hud.Slots - 1) / 2f) * Hud.SlotSpacing * s;
            Place($"hud_itemCaixaMoldura0{i + 1}", new Vector2(x, y), new Vector2(Hud.SlotSize * s));
            Place($"img_itemCaixa0{i + 1}", new Vector2(x, y), new Vector2(Hud.SlotPicture * s));
            Place($"txt_itemCaixa0{i + 1}", new Vector2(x, y), new Vector2(Hud.SlotSize - 12, Hud.SlotSize - 8) * s);
        }
        Take(new Vector2(0, y), new Vector2(width(s), Hud.SlotSize * s));
    }

    /// <summary>
    /// A bar (its group hangs its pictures from the left, half a bar left of where it stands) with its
    /// number over it, slid up (<paramref name="step"/> 1) or down (-1) from its place until clear.
    /// </summary>
    private void Bar(string groupName, string textName, float width, float height, float textHeight, int step)
    {
        var group = World.Find(groupName);
        var text = Rect(textName);
        if (group is null || text is null || group.Transform.ChildCount == 0) return;
        var first = group.Transform.GetChild(0).Object.Require<UiRect>();
        var want = new Vector2(0, WantY(first));
        var box = new Vector2(width, MathF.Max(height, textHeight));
        var at = FreeSpot(want, box, step);
        group.Require<UiRect>().AnchoredPosition = new Vector2(-width / 2, 0);
        foreach (var child in group.Transform.Children)
        {
            var r = child.Object.Require<UiRect>();
            r.SizeDelta = new Vector2(width, height);
            r.AnchoredPosition = new Vector2(0, at.Y);
        }
        text.SizeDelta = new Vector2(width, textHeight);
        text.AnchoredPosition = at;
        Take(at, box);
    }

    private void Place(string name, Vector2 at, Vector2 size)
    {
        if (Rect(name) is not { } r) return;
        r.SizeDelta = size;
        Set(r, at);
    }

    // Moves a widget from where it wants to be, down (-1) or up (1), until it is clear.
    private void Slide(UiRect r, Vector2 want, Vector2 size, int step, float pivotX = 0.5f)
    {
        var centre = new Vector2(want.X + (0.5f - pivotX) * size.X, want.Y);
        var at = FreeSpot(centre, size, step);
        Set(r, new Vector2(want.X, at.Y));
        Take(at, size);
    }

    // The first place from the wanted one, stepping up (1) or down (-1), where a box is clear and on the screen.
    private Vector2 FreeSpot(Vector2 want, Vector2 size, int step)
    {
        float H = World.Screen.Height;
        for (var at = want; MathF.Abs(at.Y) <= H / 2; at.Y += step * SlideStep)
            if (IsFree(at, size)) return at;
        return want;
    }

    private bool IsFree(Vector2 centre, Vector2 size)
    {
        var min = centre - size / 2 - new Vector2(Gap / 2);
        var max = centre + size / 2 + new Vector2(Gap / 2);
        float W = World.Screen.Width, H = World.Screen.Height;
        if (min.X < -W / 2 || max.X > W / 2 || min.Y < -H / 2 || max.Y > H / 2) return false;
        foreach (var (a, b) in _placed)
            if (min.X < b.X && max.X > a.X && min.Y < b.Y && max.Y > a.Y) return false;
        return true;
    }

    private float WantY(UiRect r)
    {
        if (!_wantY.TryGetValue(r, out float y)) _wantY[r] = y = r.AnchoredPosition.Y;
        return y;
    }

    private void Take(Vector2 centre, Vector2 size) => _placed.Add((centre - size / 2, centre + size / 2));

    private static void Set(UiRect r, Vector2 at)
    {
        if (r.AnchoredPosition != at) r.AnchoredPosition = at;
    }

    private UiRect? Rect(string name) => World.Find(name)?.GetComponent<UiRect>();
}
