using System.Text.Json;

namespace Ringbow.Desktop;

/// <summary>What one drawn thing of the HUD or the overlays is, for the layout written beside a scripted shot.</summary>
public enum DrawnKind { Image, Text, Button, Field, Overlay }

/// <summary>
/// One drawn widget in window pixels: its layer (the game's HUD, the panel in front, the window's
/// overlays), its path of object names, its rectangle and, for a text, the box its lines cover.
/// </summary>
public sealed record LayoutItem(string Layer, string Path, DrawnKind Kind, PixelRect Rect, PixelRect? Text, string? Words, float TextSize);

/// <summary>
/// The HUD as the last frame drew it: every widget and overlay with its rectangle and text extent.
/// The window writes it beside each scripted shot, so a test can check the layout without reading pixels.
/// </summary>
public sealed class LayoutLog
{
    private readonly List<LayoutItem> _items = new();
    private readonly List<PixelRect> _taken = new();

    public IReadOnlyList<LayoutItem> Items => _items;

    /// <summary>This frame's texts and buttons so far, which the window's overlays keep clear of.</summary>
    public IReadOnlyList<PixelRect> Taken => _taken;

    /// <summary>Whether this frame's widgets are kept (only when a shot will be written, so ordinary frames keep nothing).</summary>
    public bool Recording { get; set; }

    public void Clear()
    {
        _items.Clear();
        _taken.Clear();
    }

    /// <summary>Notes a drawn text or button that nothing drawn later may cover.</summary>
    public void Take(PixelRect rect) => _taken.Add(rect);

    /// <summary>Whether a rectangle stays clear of everything taken so far.</summary>
    public bool IsFree(PixelRect rect)
    {
        foreach (var r in _taken)
            if (TextFit.Overlap(r, rect)) return false;
        return true;
    }

    public void Add(LayoutItem item)
    {
        if (Recording) _items.Add(item);
    }

    /// <summary>Writes the frame's layout as JSON: the window's size, then the items in drawing order.</summary>
    public void Write(string path, int width, int height)
    {
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("width", width);
        json.WriteNumber("height", height);
        json.WriteStartArray("items");
        foreach (var item in _items)
        {
            json.WriteStartObject();
            json.WriteString("layer", item.Layer);
            json.WriteString("path", item.Path);
            json.WriteString("kind", item.Kind.ToString().ToLowerInvariant());
            Rect(json, "rect", item.Rect);
            if (item.Text is { } t)
            {
                Rect(json, "text", t);
                json.WriteString("words", item.Words);
                json.WriteNumber("size", item.TextSize);
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void Rect(Utf8JsonWriter json, string name, PixelRect r)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(MathF.Round(r.X, 2));
        json.WriteNumberValue(MathF.Round(r.Y, 2));
        json.WriteNumberValue(MathF.Round(r.Width, 2));
        json.WriteNumberValue(MathF.Round(r.Height, 2));
        json.WriteEndArray();
    }
}
