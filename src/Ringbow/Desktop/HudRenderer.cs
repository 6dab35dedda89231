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
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiText, Fitted> _fitted = new();
    private SceneObject? _focused;
    private string _layer = "";

    public HudRenderer(SpriteTextures textures, LayoutLog? layout = null, TextFont? font = null)
    {
        _textures = textures;
        _font = font;
        Layout = layout ?? new LayoutLog();
    }

    /// <summary>Seconds on the window's clock, for the caret's blink.</summary>
    public double Clock { get; set; }

    /// <summary>Where the drawn widgets are noted, for the layout beside a scripted shot.</summary>
    public LayoutLog Layout { get; }

    // The last fit of a text widget: laid out again only when its text, box or size changes.
    private sealed class Fitted
    {
        public string Text = "";
        public PixelRect Box;
        public int Size;
        public bool Wrap;
        public FittedText Result = null!;
    }

    /// <summary>Draws a world's HUD; <paramref name="focus"/> false leaves out its focus ring (a panel is in front).</summary>
    public void Draw(World world, int pixelWidth, int pixelHeight, bool focus = true)
    {
        _canvases.Clear();
        _layer = world.ActiveSceneName;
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
        if (drawn || (button is not null && button.Enabled))
            Note(o, button is not null && button.Enabled ? DrawnKind.Button : DrawnKind.Image, px, null);

        var field = o.GetComponent<UiInputField>();
        if (field is not null && field.Enabled) DrawField(o, field, px, w, h);

        var text = o.GetComponent<UiText>();
        if (text is not null && text.Enabled && text.Text.Length > 0)
        {
            // A label never runs out of its widget or off the window: it steps down (or wraps) until it fits, clear of the edges.
            var fitted = FitLabel(text, TextFit.OnScreen(px, w, h, text.Align), TextFit.PixelSize(text.FontSize, w, h));
            DrawLines(fitted, HudColor(text.Color), text.Shadow, text.Align, FontOf(text.Text));
            Note(o, DrawnKind.Text, px, fitted);
        }

        if (o == _focused) DrawFocus(dest, w, h);
    }

    private FittedText FitLabel(UiText text, PixelRect box, int size)
    {
        string words = text.Text;
        var last = _fitted.GetOrCreateValue(text);
        if (last.Result is not null && ReferenceEquals(last.Text, words) && last.Box == box && last.Size == size && last.Wrap == text.Wrap)
            return last.Result;
        last.Text = words;
        last.Box = box;
        last.Size = size;
        last.Wrap = text.Wrap;
        last.Result = TextFit.Fit(words, box, size, text.Wrap, TextFill, text.Align, text.VAlign, WidthIn(FontOf(words)));
        return last.Result;
    }

    private void Note(SceneObject o, DrawnKind kind, PixelRect rect, FittedText? text)
    {
        if (text is not null) Layout.Take(text.Extent);
        else if (kind == DrawnKind.Button) Layout.Take(rect);
        if (!Layout.Recording) return;
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.Object.Name);
        names.Reverse();
        Layout.Add(new LayoutItem(_layer, string.Join('/', names), kind, rect, text?.Extent, text is null ? null : string.Join('\n', text.Lines), text?.Size ?? 0));
    }

    // A ring a little outside the widget, over a faint wash, so it shows on light and dark pictures alike.
    private void DrawFocus(Rectangle dest, int w, int h)
    {
        float line = MathF.Max(2, MathF.Round(6 * Math.Min(w, h) / (float)ScreenInfo.LogicalHeight));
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
        var frame = _textures.Frame(sprite, sprite.DefaultAnimation, 0);
        // A negative scale mirrors the picture, as it would in the world.
        var source = new Rectangle(frame.X, frame.Y, scale.X < 0 ? -frame.Width : frame.Width, scale.Y < 0 ? -frame.Height : frame.Height);
        Raylib.DrawTexturePro(_textures.Texture, source, dest, Vector2.Zero, 0, tint);
        return true;
    }

    private void DrawField(SceneObject o, UiInputField field, PixelRect px, int w, int h)
    {
        var box = new Rectangle(px.X, px.Y, px.Width, px.Height);
        float line = MathF.Max(1, MathF.Round(3 * DesktopMath.CanvasScale(h)));
        Raylib.DrawRectangleRec(box, FieldBox);
        Raylib.DrawRectangleLinesEx(box, line, field.Focused ? FieldBorder : new Color(255, 255, 255, 120));

        // The field's text is half as tall as its box; the placeholder fits the box as a label does.
        int size = Math.Max(TextFit.Step, (int)(px.Height * 0.5f / TextFit.Step) * TextFit.Step);
        float pad = MathF.Max(4, px.Height * 0.2f);
        var inner = new PixelRect(px.X + pad, px.Y, MathF.Max(0, px.Width - 2 * pad), px.Height);
        bool empty = field.Text.Length == 0;
        var font = FontOf(empty ? field.Placeholder : field.Text);
        var shown = empty
            ? TextFit.Fit(field.Placeholder, TextFit.OnScreen(inner, w, h, TextAlign.Left), size, false, 1f, TextAlign.Left, TextVAlign.Middle, WidthIn(font))
            : TextFit.Fit(Tail(field.Text, size, inner.Width, font), inner, size, false, 1f, TextAlign.Left, TextVAlign.Middle, WidthIn(font));
        if (shown.Lines[0].Length > 0) DrawLines(shown, empty ? Placeholder : Color.White, false, TextAlign.Left, font);
        Note(o, DrawnKind.Field, px, shown);

        if (field.Focused && Clock % 1.0 < 0.5)
        {
            float x = inner.X + (empty ? 0 : shown.Extent.Width) + shown.Size / 10f;
            float caretH = shown.Size * 1.1f;
            Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), MathF.Round(px.Centre.Y - caretH / 2), MathF.Max(2, shown.Size / 10f), MathF.Round(caretH)), Color.White);
        }
    }

    // The end of a text that fits a width: the caret stays in view while typing.
    private static string Tail(string text, int size, float width, Font font)
    {
        int start = 0;
        while (start < text.Length - 1 && Width(font, text[start..], size) > width - size * 0.3f) start += char.IsHighSurrogate(text[start]) ? 2 : 1;
        return start == 0 ? text : text[start..];
    }

    // The pixel font for plain ASCII, the wide font for any other letter; a text's lines all go in the font of the whole.
    private Font FontOf(string text) => _font?.WideFor(text) ?? _textures.Font;

    private Func<string, float, float> WidthIn(Font font)
    {
        if (font.Texture.Id == _textures.Font.Texture.Id) return Width;
        return _wideWidth ??= (line, size) => Width(font, line, size);
    }

    private Func<string, float, float>? _wideWidth;

    /// <summary>A line's width in raylib's font at a size (its spacing a tenth of the size).</summary>
    public static float Width(string line, float size) => Width(Raylib.GetFontDefault(), line, size);

    private static float Width(Font font, string line, float size) => Raylib.MeasureTextEx(font, line, size, size / 10f).X;

    /// <summary>
    /// Lines as <see cref="TextFit"/> laid them out: each aligned in the extent, with a one-font-pixel drop shadow if asked;
    /// in raylib's font, the same letters from another texture (<see cref="SpriteTextures.Font"/>), or another font.
    /// </summary>
    public static void DrawLines(FittedText text, Color color, bool shadow, TextAlign align = TextAlign.Center, Font? letters = null)
    {
        var font = letters ?? Raylib.GetFontDefault();
        float size = text.Size, spacing = size / 10f;
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
        float y = text.Extent.Y;
        foreach (string line in text.Lines)
        {
            if (line.Length > 0)
            {
                float width = Width(font, line, size);
                float x = align switch
                {
                    TextAlign.Left => text.Extent.X,
                    TextAlign.Right => text.Extent.Right - width,
                    _ => text.Extent.Centre.X - width / 2,
                };
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                if (shadow) Raylib.DrawTextEx(font, line, at + new Vector2(spacing, spacing), size, spacing, shade);
                Raylib.DrawTextEx(font, line, at, size, spacing, color);
            }
            y += text.LineStep;
        }
    }

    private static Color HudColor(Rgba c) => WorldRenderer.ToColor(c);
}
