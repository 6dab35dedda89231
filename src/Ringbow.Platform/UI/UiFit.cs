using System.Numerics;

namespace Ringbow.Platform.UI;

/// <summary>
/// Shrinks a screen laid out for a wide window into a narrow one: the children of its element, their
/// places and sizes alike, scale so that every widget (not a text, which fits itself, nor a picture that
/// covers the whole screen) stands inside the canvas with a margin; never larger than designed. A child
/// whose place or size someone else sets again is taken as designed anew.
/// </summary>
public sealed class UiFit : Component
{
    private readonly Dictionary<UiRect, Design> _designs = new();
    private readonly List<UiRect> _children = new();
    private int _screenVersion = -1;

    /// <summary>Canvas units kept clear at the screen's edges.</summary>
    public float Margin { get; set; } = 24f;

    /// <summary>The scale last applied: 1 where the screen is wide enough.</summary>
    public float Scale { get; private set; } = 1f;

    private sealed class Design
    {
        public Vector2 At, Size, WrittenAt, WrittenSize;
    }

    protected internal override void OnStart() => Fit();

    protected internal override void OnFrame() => Fit();

    /// <summary>Scales the children for the canvas as it is; does nothing while neither the screen nor a child changed.</summary>
    public void Fit()
    {
        var canvas = GetComponent<UiRect>()?.Canvas;
        if (canvas is null) return;
        bool changed = _screenVersion != World.Screen.Version;
        _screenVersion = World.Screen.Version;
        _children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var r = Transform.GetChild(i).Object.GetComponent<UiRect>();
            if (r is null) continue;
            _children.Add(r);
            if (!_designs.TryGetValue(r, out var d))
            {
                _designs[r] = new Design { At = r.AnchoredPosition, Size = r.SizeDelta, WrittenAt = r.AnchoredPosition, WrittenSize = r.SizeDelta };
                changed = true;
            }
            else if (r.AnchoredPosition != d.WrittenAt || r.SizeDelta != d.WrittenSize)
            {
                (d.At, d.Size) = (r.AnchoredPosition, r.SizeDelta);
                changed = true;
            }
        }
        if (!changed) return;

        var screen = canvas.Size;
        Vector2 reach = Vector2.Zero;
        foreach (var r in _children)
        {
            var d = _designs[r];
            if (Covers(d.Size, screen) || IsText(r.Object)) continue;
            reach = Vector2.Max(reach, Vector2.Abs(d.At) + d.Size / 2);
        }
        float sx = reach.X > 0 ? (screen.X / 2 - Margin) / reach.X : 1f;
        float sy = reach.Y > 0 ? (screen.Y / 2 - Margin) / reach.Y : 1f;
        Scale = MathF.Max(0.05f, MathF.Min(1f, MathF.Min(sx, sy)));
        foreach (var r in _children)
        {
            var d = _designs[r];
            if (Covers(d.Size, screen)) continue;
            d.WrittenAt = d.At * Scale;
            d.WrittenSize = d.Size * Scale;
            if (r.AnchoredPosition != d.WrittenAt) r.AnchoredPosition = d.WrittenAt;
            if (r.SizeDelta != d.WrittenSize) r.SizeDelta = d.WrittenSize;
        }
    }

    private static bool Covers(Vector2 size, Vector2 screen) => size.X >= screen.X - 1 && size.Y >= screen.Y - 1;

    private static bool IsText(SceneObject o)
        => o.GetComponent<UiText>() is not null && o.GetComponent<UiImage>() is null && o.GetComponent<UiButton>() is null && o.GetComponent<UiInputField>() is null;
}
