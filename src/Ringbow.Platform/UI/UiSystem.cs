using System.Numerics;
using Ringbow.Platform.Input;

namespace Ringbow.Platform.UI;

/// <summary>A move of the keyboard and gamepad focus: towards a side of the screen, or along the widgets' order.</summary>
public enum UiMove { Up, Down, Left, Right, Next, Previous }

/// <summary>
/// Keeps the HUD of one world: fits the canvases to the screen, moves the sticks from touches and
/// pushes, and turns presses on buttons into clicks. Runs at the start of each frame.
/// It also keeps the keyboard and gamepad focus: one button or text field at a time, shown only once a
/// key or pad asked for it (see <see cref="Navigate"/>) and dropped by the next touch or click.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<OnScreenStick> _sticks = new();
    private readonly List<UiButton> _buttons = new();
    private readonly List<UiInputField> _fields = new();
    private readonly HashSet<int> _claimed = new();
    private readonly Dictionary<int, UiButton> _pressedOn = new();
    private int _screenVersion = -1;

    internal UiSystem(World world) => _world = world;

    public IReadOnlyList<Canvas> Canvases => _canvases;
    public IReadOnlyList<OnScreenStick> Sticks => _sticks;
    public IReadOnlyList<UiButton> Buttons => _buttons;
    public IReadOnlyList<UiInputField> Fields => _fields;

    /// <summary>The focused text field, if any.</summary>
    public UiInputField? Focused
    {
        get
        {
            foreach (var f in _fields) if (f.Focused && f.IsActiveAndEnabled) return f;
            return null;
        }
    }

    internal void Register(Canvas c) => _canvases.Add(c);
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(OnScreenStick s) => _sticks.Add(s);
    internal void Unregister(OnScreenStick s) => _sticks.Remove(s);
    internal void Register(UiButton b) { _buttons.Add(b); AddWidget(b); }
    internal void Unregister(UiButton b) { _buttons.Remove(b); _widgets.Remove(b); }
    internal void Register(UiInputField f) { _fields.Add(f); AddWidget(f); }
    internal void Unregister(UiInputField f) { _fields.Remove(f); _widgets.Remove(f); }

    internal void Clear()
    {
        _canvases.Clear(); _sticks.Clear(); _buttons.Clear(); _fields.Clear(); _pressedOn.Clear();
        _widgets.Clear();
        _asks.Clear();
        _focus = null;
    }

    internal void Layout()
    {
        if (_screenVersion == _world.Screen.Version) return;
        _screenVersion = _world.Screen.Version;
        foreach (var c in _canvases) c.Fit();
    }

    /// <summary>Refits every canvas now (after a scene load, or when a test changes the screen).</summary>
    public void Refit()
    {
        _screenVersion = -1;
        Layout();
    }

    internal void ProcessInput()
    {
        var input = _world.Input;
        _claimed.Clear();
        for (int i = 0; i < _sticks.Count; i++) _sticks[i].Process(input, _claimed);
        if (_buttons.Count == 0 && _fields.Count == 0) { _asks.Clear(); return; }
        foreach (var t in input.Touches)
        {
            if (t.Phase == TouchPhase.Began) DropFocus();
            if (_claimed.Contains(t.Id)) continue;
            if (t.Phase == TouchPhase.Began)
            {
                var b = ButtonAt(t.Position);
                if (b is not null) { _pressedOn[t.Id] = b; b.Pressed = true; }
                FocusFieldAt(t.Position);
            }
            else if (t.Phase == TouchPhase.Ended && _pressedOn.Remove(t.Id, out var pressed))
            {
                pressed.Pressed = false;
                if (ButtonAt(t.Position) == pressed) pressed.Click();
            }
        }
        ProcessFocus();
    }

    /// <summary>The topmost active button under a screen point.</summary>
    public UiButton? ButtonAt(Vector2 screen)
    {
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            var b = _buttons[i];
            if (!b.IsActiveAndEnabled || !b.Interactable) continue;
            if (Contains(b.Object, screen)) return b;
        }
        return null;
    }

    private void FocusFieldAt(Vector2 screen)
    {
        UiInputField? hit = null;
        foreach (var f in _fields)
            if (f.IsActiveAndEnabled && Contains(f.Object, screen)) hit = f;
        if (hit is null && _fields.Count > 0 && Focused is null) return;
        foreach (var f in _fields) f.Focused = f == hit;
    }

    internal static bool Contains(SceneObject obj, Vector2 screen)
    {
        var rect = obj.GetComponent<UiRect>();
        var canvas = rect?.Canvas;
        if (rect is null || canvas is null) return false;
        var p = canvas.ScreenToCanvas(screen);
        var (min, max) = rect.CanvasRect();
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }
}
