using System.Numerics;

namespace Ringbow.Platform.UI;

// The keyboard and gamepad focus of the HUD.
public sealed partial class UiSystem
{
    // A widget further off the line of a move than twice its distance along it is a last resort.
    private const float ConeSlope = 2f;

    private readonly List<Component> _widgets = new();
    private Component? _focus;

    // The moves first, in the order of UiMove, so a move casts to its ask.
    private enum Ask { Up, Down, Left, Right, Next, Previous, Submit }

    private readonly List<Ask> _asks = new();

    /// <summary>True once a key or pad asked for the focus, until a touch or click takes over. Kept across scene loads.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>The button or text field with the focus, while it can still take it; none while a stick is live.</summary>
    public Component? FocusedWidget => FocusShown && _focus is not null && CanFocus(_focus) && !HasActiveStick ? _focus : null;

    /// <summary>Whether an on-screen stick is live: the arrows then walk, and the focus has no say.</summary>
    public bool HasActiveStick
    {
        get
        {
            foreach (var s in _sticks) if (s.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>
    /// Asks for a move of the focus at the next step's HUD input: towards a side, to the nearest widget
    /// that way (by the centres, off-line distance counting double), or along the order the widgets were
    /// made in, wrapping round. When no focus is shown yet the first widget takes it and nothing moves.
    /// </summary>
    public void Navigate(UiMove move) => _asks.Add((Ask)move);

    /// <summary>
    /// Asks for a press of the focused widget at the next step: a button clicks, a text field submits (or
    /// hands the focus on when Enter means nothing there); with no focus shown, shows it (on the text field
    /// typed into, else the first widget) and presses that.
    /// </summary>
    public void Submit() => _asks.Add(Ask.Submit);

    /// <summary>Shows the focus on <paramref name="widget"/>, when it can take it (a panel closing gives it back where it was).</summary>
    public void FocusOn(Component? widget)
    {
        if (widget is null || !CanFocus(widget)) return;
        FocusShown = true;
        SetFocus(widget);
    }

    /// <summary>Hides the focus (a touch or click does this); a text field keeps its own focus.</summary>
    public void DropFocus()
    {
        FocusShown = false;
        _focus = null;
    }

    // Runs in the HUD input, after touches: the asks in order, then a focus whose widget went away moves to the first one left.
    private void ProcessFocus()
    {
        if (HasActiveStick)
        {
            _asks.Clear();
            return;
        }
        for (int i = 0; i < _asks.Count; i++)
        {
            var ask = _asks[i];
            if (FocusedWidget is not { } from)
            {
                // The first key shows the focus; a first Enter also presses what it lands on.
                ShowFocus();
                if (ask == Ask.Submit && FocusedWidget is UiButton or UiInputField { Submits: true }) Press(FocusedWidget!);
            }
            else if (ask == Ask.Submit) Press(from);
            else Move(from, (UiMove)ask);
        }
        _asks.Clear();
        if (FocusShown && FocusedWidget is null) SetFocus(First());
    }

    // Enter: a button clicks; a text field submits its form, or hands the focus on when it has none.
    private void Press(Component widget)
    {
        if (widget is UiButton b) b.Click();
        else if (widget is UiInputField { Submits: true } field) field.Submit();
        else Move(widget, UiMove.Next);
    }

    private void Move(Component from, UiMove move)
    {
        var to = move switch
        {
            UiMove.Next => Along(from, 1),
            UiMove.Previous => Along(from, -1),
            _ => Towards(from, Direction(move)),
        };
        if (to is not null) SetFocus(to);
    }

    // In creation order, whenever each woke: a widget made hidden wakes only when first shown.
    private void AddWidget(Component w)
    {
        int at = _widgets.Count;
        while (at > 0 && _widgets[at - 1].Object.InstanceId > w.Object.InstanceId) at--;
        _widgets.Insert(at, w);
    }

    // A text field the player clicked into keeps the focus; else the first widget takes it.
    private void ShowFocus()
    {
        FocusShown = true;
        SetFocus(Focused is { } field && CanFocus(field) ? field : First());
    }

    private void SetFocus(Component? widget)
    {
        _focus = widget;
        if (widget is UiInputField field)
            foreach (var f in _fields) f.Focused = f == field;
        else
            foreach (var f in _fields) f.Focused = false;
    }

    private Component? First()
    {
        foreach (var w in _widgets) if (CanFocus(w)) return w;
        return null;
    }

    private Component? Along(Component from, int step)
    {
        int start = _widgets.IndexOf(from);
        for (int k = 1; k <= _widgets.Count; k++)
        {
            var w = _widgets[((start + k * step) % _widgets.Count + _widgets.Count) % _widgets.Count];
            if (CanFocus(w)) return w;
        }
        return null;
    }

    private Component? Towards(Component from, Vector2 direction)
    {
        var origin = Centre(from);
        Component? best = null, fallback = null;
        float bestScore = float.MaxValue, fallbackScore = float.MaxValue;
        foreach (var w in _widgets)
        {
            if (w == from || !CanFocus(w)) continue;
            var d = Centre(w) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float off = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * off;
            if (off <= ConeSlope * along)
            {
                if (score < bestScore) { best = w; bestScore = score; }
            }
            else if (score < fallbackScore) { fallback = w; fallbackScore = score; }
        }
        return best ?? fallback;
    }

    private static Vector2 Direction(UiMove move) => move switch
    {
        UiMove.Up => Vector2.UnitY,
        UiMove.Down => -Vector2.UnitY,
        UiMove.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    private static bool CanFocus(Component w)
    {
        if (w.Object.IsDestroyed || !w.IsActiveAndEnabled) return false;
        if (w is UiButton { Interactable: false } or UiButton { Focusable: false }) return false;
        var canvas = w.Object.GetComponent<UiRect>()?.Canvas;
        return canvas is not null && canvas.IsActiveAndEnabled;
    }

    /// <summary>The centre of a widget in screen units.</summary>
    private static Vector2 Centre(Component w)
    {
        var rect = w.Object.GetComponent<UiRect>()!;
        var (min, max) = rect.CanvasRect();
        return rect.Canvas!.CanvasToScreen((min + max) / 2);
    }
}
