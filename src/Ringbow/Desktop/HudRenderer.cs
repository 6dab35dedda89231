using System.Numerics;
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.UI;

namespace Ringbow.Desktop;

/// <summary>
/// Draws the HUD canvases over the world in screen space, each element where its rectangle says:
/// images stretched over their rectangles, text in raylib's font at whole-step sizes, buttons lit
/// while pressed, text fields with a box, a placeholder and a caret, and a gold ring round the widget
/// with the keyboard and gamepad focus.
/// </summary>
public sealed class HudRenderer
{
    private static readonly Color FieldBox = new(16, 12, 30, 150);
    private static readonly Color FieldBorder = new(255, 255, 255, 200);
    private static readonly Color Placeholder = new(170, 170, 180, 255);
    private static readonly Color PressedGlow = new(255, 255, 255, 110);
    private static readonly Color FocusRing = new(255, 216, 74, 255);
    private static readonly Color FocusGlow = new(255, 216, 74, 60);

    /// <summary>The most of its widget's width a text may take.</summary>
    private const float TextFill = 0.9f;

    private readonly SpriteTextures _textures;
    private readonly TextFont? _font;
    private readonly List<Canvas> _canvases = new();
    private SceneObject? _focused;

    public HudRenderer(SpriteTextures textures, TextFont? font = null)
    {
        _textures = textures;
        _font = font;
    }

    /// <summary>Seconds on the window's clock, for the caret's blink.</summary>
    public double Clock { get; set; }

    /// <summary>Draws a world's HUD; <paramref name="focus"/> false leaves out its focus ring (a panel is in front).</summary>
    public void Draw(World world, int pixelWidth, int pixelHeight, bool focus = true)
    {
        _canvases.Clear();
        _focused = focus ? world.Ui.FocusedWidget?.Object : null;
        var all = world.Ui.Canvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _canvases.Add(all[i]);
        // Stable by sorting order: equal orders keep the order they were made in.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        for (int i = 0; i < _canvases.Count; i++) DrawTree(_canvases[i].Transform, pixelWidth, pixelHeight);
    }

    // Parents before children, siblings in order: later ones land on top.
    private void DrawTree(Platform.Transform t, int w, int h)
    {
        var o = t.Object;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rect = o.GetComponent<UiRect>();
        if (rect is not null && o.GetComponent<Canvas>() is null) DrawElement(o, rect, w, h);
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), w, h);
    }

    private void DrawElement(SceneObject o, UiRect rect, int w, int h)
    {
        var (min, max) = rect.CanvasRect();
        var px = DesktopMath.CanvasToPixels(min, max, w, h);
        var dest = new Rectangle(px.X, px.Y, px.Width, px.Height);

        var image = o.GetComponent<UiImage>();
        bool drawn = image is not null && image.Enabled && DrawImage(image, dest, o.Transform.LossyScale, HudColor(image.Color));

        // A pressed button lights up: its picture added over itself, else a pale box.
        var button = o.GetComponent<UiButton>();
        if (button is not null && button.Enabled && button.Pressed)
        {
            if (drawn)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
                DrawImage(image!, dest, o.Transform.LossyScale, PressedGlow);
                Raylib.EndBlendMode();
            }
            else Raylib.DrawRectangleRec(dest, PressedGlow);
        }

        var field = o.GetComponent<UiInputField>();
        if (field is not null && field.Enabled) DrawField(field, px, h);

        var text = o.GetComponent<UiText>();
        if (text is not null && text.Enabled && text.Text.Length > 0)
        {
            // A label never runs out of its widget: at a small window it steps down until it fits, clear of the edges.
            int size = DesktopMath.FitTextSize(DesktopMath.TextPixelSize(text.FontSize, h), px.Width * TextFill, px.Height, s => TextBox(text.Text, s));
            DrawText(text.Text, px, size, text.Align, text.VAlign, HudColor(text.Color), text.Shadow, FontOf(text.Text));
        }

        if (o == _focused) DrawFocus(dest, h);
    }

    // The widest line and the height of all lines, as DrawText lays them out.
    private Vector2 TextBox(string text, int size)
    {
        float widest = 0;
        int lines = 0;
        // Every line in the font the whole text is drawn in.
        var font = FontOf(text);
        foreach (var line in text.Split('\n'))
        {
            lines++;
            if (line.Length > 0) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, size, size / 10f).X);
        }
        return new Vector2(widest, size + (lines - 1) * MathF.Round(size * 1.2f));
    }

    // A ring a little outside the widget, over a faint wash, so it shows on light and dark pictures alike.
    private void DrawFocus(Rectangle dest, int h)
    {
        float line = MathF.Max(2, MathF.Round(6 * DesktopMath.CanvasScale(h)));
        float pulse = 0.5f + 0.5f * MathF.Sin((float)(Clock * 2 * Math.PI));
        var ring = new Rectangle(dest.X - 2 * line, dest.Y - 2 * line, dest.Width + 4 * line, dest.Height + 4 * line);
        Raylib.DrawRectangleRec(dest, FocusGlow);
        Raylib.DrawRectangleLinesEx(ring, line, FocusRing);
        var outer = new Rectangle(ring.X - line, ring.Y - line, ring.Width + 2 * line, ring.Height + 2 * line);
        Raylib.DrawRectangleLinesEx(outer, MathF.Max(1, line / 2), new Color((byte)255, (byte)216, (byte)74, (byte)(80 + 120 * pulse)));
    }

    private bool DrawImage(UiImage image, Rectangle dest, Vector3 scale, Color tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return false;
        var sprite = _textures.Sprite(image.Sprite);
        if (sprite is null) return false;
        var tex = _textures.Frame(sprite, sprite.DefaultAnimation, 0);
        // A negative scale mirrors the picture, as it would in the world.
        var source = new Rectangle(0, 0, scale.X < 0 ? -tex.Width : tex.Width, scale.Y < 0 ? -tex.Height : tex.Height);
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0, tint);
        return true;
    }

    private void DrawField(UiInputField field, PixelRect px, int h)
    {
        var box = new Rectangle(px.X, px.Y, px.Width, px.Height);
        float line = MathF.Max(1, MathF.Round(3 * DesktopMath.CanvasScale(h)));
        Raylib.DrawRectangleRec(box, FieldBox);
        Raylib.DrawRectangleLinesEx(box, line, field.Focused ? FieldBorder : new Color(255, 255, 255, 120));

        int size = DesktopMath.TextPixelSize(px.Height / DesktopMath.CanvasScale(h) * 0.5f, h);
        float pad = MathF.Max(4, px.Height * 0.2f);
        var inner = new PixelRect(px.X + pad, px.Y, MathF.Max(0, px.Width - 2 * pad), px.Height);
        bool empty = field.Text.Length == 0;
        string shown = empty ? field.Placeholder : Tail(field.Text, size, inner.Width);
        if (shown.Length > 0) DrawText(shown, inner, size, TextAlign.Left, TextVAlign.Middle, empty ? Placeholder : Color.White, false, FontOf(shown));

        if (field.Focused && Clock % 1.0 < 0.5)
        {
            float x = inner.X + (empty ? 0 : Measure(shown, size).X) + size / 10f;
            float caretH = size * 1.1f;
            Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), MathF.Round(px.Centre.Y - caretH / 2), MathF.Max(2, size / 10f), MathF.Round(caretH)), Color.White);
        }
    }

    // The end of a text that fits a width: the caret stays in view while typing.
    private string Tail(string text, int size, float width)
    {
        int start = 0;
        while (start < text.Length - 1 && Measure(text[start..], size).X > width - size * 0.3f) start += char.IsHighSurrogate(text[start]) ? 2 : 1;
        return start == 0 ? text : text[start..];
    }

    // The pixel font for plain ASCII, the wide font for any other letter.
    private Font FontOf(string text) => _font?.For(text) ?? Raylib.GetFontDefault();

    private Vector2 Measure(string text, int size) => Raylib.MeasureTextEx(FontOf(text), text, size, size / 10f);

    /// <summary>Text in raylib's font, aligned in a pixel rectangle, with a one-font-pixel drop shadow if asked.</summary>
    public static void DrawText(string text, PixelRect rect, int size, TextAlign align, TextVAlign valign, Color color, bool shadow)
        => DrawText(text, rect, size, align, valign, color, shadow, Raylib.GetFontDefault());

    /// <summary>Text in <paramref name="font"/>, aligned in a pixel rectangle, with a one-font-pixel drop shadow if asked.</summary>
    public static void DrawText(string text, PixelRect rect, int size, TextAlign align, TextVAlign valign, Color color, bool shadow, Font font)
    {
        float spacing = size / 10f;
        float lineHeight = MathF.Round(size * 1.2f);
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float total = size + (lines - 1) * lineHeight;
        float y = valign switch
        {
            TextVAlign.Top => rect.Y,
            TextVAlign.Bottom => rect.Bottom - total,
            _ => rect.Centre.Y - total / 2,
        };
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
        int from = 0;
        while (from <= text.Length)
        {
            int end = text.IndexOf('\n', from);
            if (end < 0) end = text.Length;
            string line = from == 0 && end == text.Length ? text : text[from..end];
            if (line.Length > 0)
            {
                float width = Raylib.MeasureTextEx(font, line, size, spacing).X;
                float x = align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.Right - width,
                    _ => rect.Centre.X - width / 2,
                };
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (shadow) Raylib.DrawTextEx(font, line, at + new Vector2(spacing, spacing), size, spacing, shade);
                Raylib.DrawTextEx(font, line, at, size, spacing, color);
            }
            y += lineHeight;
            from = end + 1;
        }
    }

    private static Color HudColor(Rgba c) => WorldRenderer.ToColor(c);
}
