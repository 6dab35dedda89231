using System.Numerics;
using System.Text;
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.UI;
using Ringbow.Replay;

namespace Ringbow.Desktop;

/// <summary>
/// Reads the mouse, touches, keyboard and gamepads: once a drawn frame the keys, pad buttons and typing
/// into a <see cref="DeviceFrame"/>; each step the pointers into the window's pointer tracking, and the
/// sticks' pushes and the typing for the focused field into the step's input.
/// </summary>
public sealed class DesktopInput
{
    public const int TouchIdBase = 1000;
    public const float GamepadDeadZone = 0.2f;
    public const int MaxGamepads = 4;
    /// <summary>How far the left stick must lean to move the focus, and come back to lean again.</summary>
    public const float FlickOn = 0.6f, FlickOff = 0.35f;

    private static readonly bool Desktop = OperatingSystem.IsWindows() || OperatingSystem.IsLinux()
                                           || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    // Keys whose press means something; the moves between buttons (and deleting) repeat while held.
    private static readonly KeyboardKey[] PressKeys =
    [
        KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space,
        KeyboardKey.F1, KeyboardKey.F3, KeyboardKey.F11, KeyboardKey.F12,
    ];
    private static readonly KeyboardKey[] RepeatKeys =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab, KeyboardKey.Backspace];
    // Keys held to walk and jump besides the player's own: the arrows, Space, and Shift for Shift+Tab.
    private static readonly KeyboardKey[] FixedHoldKeys =
        [KeyboardKey.Space, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.LeftShift, KeyboardKey.RightShift];
    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
    ];

    private readonly bool[] _leaning = new bool[MaxGamepads];
    private readonly Dictionary<int, string> _pads = new();
    private bool _touchSeen;

    /// <summary>The player's walk, jump and pause keys; the defaults (A, D, W, Escape) without options.</summary>
    public KeyBindings? Keys { get; set; }

    private IEnumerable<KeyboardKey> HoldKeys()
    {
        foreach (var k in FixedHoldKeys) yield return k;
        var (left, right, jump) = WalkKeys();
        yield return left;
        yield return right;
        yield return jump;
    }

    /// <summary>Left-button presses as the display sees them, between frames too; null reads the button's state alone.</summary>
    public ButtonPresses? ButtonPresses { get; set; }

    /// <summary>The pads plugged in at the last read: slot and name.</summary>
    public IReadOnlyDictionary<int, string> Pads => _pads;

    /// <summary>
    /// Reads this drawn frame's keys, pad buttons and typing into <paramref name="f"/>: what is held now, and
    /// presses added to those no step has taken yet. Key presses come from raylib's queue, so every press
    /// since the last frame counts, in order, even one let go before this read; so do mouse clicks.
    /// </summary>
    public void Read(DeviceFrame f)
    {
        f.Held.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            // Every key goes in: the options panel binds whichever comes; the rest only look for theirs.
            f.Pressed.Add(key);
            if (HoldKeys().Contains(key)) f.Tapped.Add(key);
        }
        foreach (var k in RepeatKeys) if (Raylib.IsKeyPressedRepeat(k)) f.Pressed.Add(k);
        foreach (var k in HoldKeys()) if (Raylib.IsKeyDown(k)) f.Held.Add(k);
        int presses = ButtonPresses?.Take() ?? 0;
        if (Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen()) f.MousePresses += presses;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) f.Typed.Add(c);

        _pads.Clear();
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) { _leaning[pad] = false; continue; }
            _pads[pad] = Raylib.GetGamepadName_(pad) ?? "";
            foreach (var b in PadButtons) if (Raylib.IsGamepadButtonPressed(pad, b)) f.PadPressed.Add(b);
            var stick = Stick(pad, GamepadAxis.LeftX, GamepadAxis.LeftY);
            if (_leaning[pad] && stick.Length() < FlickOff) _leaning[pad] = false;
            else if (!_leaning[pad] && stick.Length() > FlickOn)
            {
                _leaning[pad] = true;
                f.PadFlick = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? (stick.X > 0 ? UiMove.Right : UiMove.Left) : (stick.Y > 0 ? UiMove.Up : UiMove.Down);
            }
        }
        f.Gamepads = _pads.Count;
        _touchSeen |= DesktopMath.UseTouchPoints(Desktop, Raylib.GetTouchPointCount());
        f.TouchSeen = _touchSeen;
        f.WindowFocused = Raylib.IsWindowFocused();
    }

    /// <summary>
    /// Feeds this step's pointers: real touches when there are any, otherwise the mouse as pointer 0,
    /// down while its button is, and for one step after a click the frame's read missed (<paramref name="f"/>).
    /// </summary>
    public static void FeedPointers(InputState input, int pixelHeight, DeviceFrame? f = null)
    {
        var mouse = DesktopMath.PixelToLogical(Raylib.GetMousePosition(), pixelHeight);
        int touches = Raylib.GetTouchPointCount();
        if (DesktopMath.UseTouchPoints(Desktop, touches))
        {
            for (int i = 0; i < touches; i++)
                input.FeedDown(TouchIdBase + Raylib.GetTouchPointId(i), DesktopMath.PixelToLogical(Raylib.GetTouchPosition(i), pixelHeight));
            input.FeedHover(mouse);
            return;
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || f?.MousePresses > 0) input.FeedDown(InputState.PrimaryId, mouse);
        else input.FeedHover(mouse);
    }

    /// <summary>The sticks' pushes from held keys, the right mouse button and gamepads, and the typing for the focused field, into the step's input.</summary>
    public void Apply(World world, int pixelHeight, DeviceFrame f, StepInput step)
    {
        var field = world.Ui.Focused;
        if (field is not null) Type(f, step);

        var (left, right, jump) = Walk(f.Held, WalkKeys(), typing: field is not null);
        var move = DesktopMath.KeyboardPush(left, right, jump);
        var fire = Vector2.Zero;
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) fire += AimAtCursor(world, pixelHeight);

        foreach (int pad in _pads.Keys)
        {
            move += DesktopMath.RadialDeadZone(Stick(pad, GamepadAxis.LeftX, GamepadAxis.LeftY), GamepadDeadZone);
            fire += DesktopMath.RadialDeadZone(Stick(pad, GamepadAxis.RightX, GamepadAxis.RightY), GamepadDeadZone);
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) move += Vector2.UnitY;
        }

        if (move != Vector2.Zero) step.Move += DesktopMath.ClampToRim(move);
        if (fire != Vector2.Zero) step.Fire += DesktopMath.ClampToRim(fire);
    }

    /// <summary>
    /// Which way the held keys walk and whether they jump: the player's keys and Space, unless a text
    /// field is being typed into (letters and Space type there), and the arrows always.
    /// </summary>
    public static (bool Left, bool Right, bool Jump) Walk(IReadOnlySet<KeyboardKey> held, (KeyboardKey Left, KeyboardKey Right, KeyboardKey Jump) keys, bool typing)
    {
        bool own = !typing;
        return ((own && held.Contains(keys.Left)) || held.Contains(KeyboardKey.Left),
                (own && held.Contains(keys.Right)) || held.Contains(KeyboardKey.Right),
                (own && (held.Contains(keys.Jump) || held.Contains(KeyboardKey.Space))) || held.Contains(KeyboardKey.Up));
    }

    private (KeyboardKey Left, KeyboardKey Right, KeyboardKey Jump) WalkKeys()
        => (Keys?.WalkLeft ?? KeyBindings.Default(KeyAction.WalkLeft), Keys?.WalkRight ?? KeyBindings.Default(KeyAction.WalkRight),
            Keys?.Jump ?? KeyBindings.Default(KeyAction.Jump));

    /// <summary>The HUD's letters: a character it cannot draw is not typed (all are without one).</summary>
    public TextFont? Font { get; set; }

    // Every code point the HUD can draw, those above U+FFFF too (as a pair of UTF-16 units), then each Backspace.
    private void Type(DeviceFrame f, StepInput step)
    {
        foreach (int c in f.Typed)
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)) && (Font?.CanDraw(c) ?? true)) step.Typed.Append(new Rune(c).ToString());
        foreach (var key in f.Pressed)
            if (key == KeyboardKey.Backspace) step.Typed.Append(StepInput.BackspaceChar);
    }

    // raylib's stick y grows downwards; the game's grows upwards.
    private static Vector2 Stick(int pad, GamepadAxis x, GamepadAxis y)
        => new(Raylib.GetGamepadAxisMovement(pad, x), -Raylib.GetGamepadAxisMovement(pad, y));

    /// <summary>A rim push of the fire stick from the archer's chest towards the cursor.</summary>
    private static Vector2 AimAtCursor(World world, int pixelHeight)
    {
        var player = world.FindWithTag("Player");
        var camera = world.MainCamera();
        if (player is null || camera is null) return Vector2.Zero;
        var at = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0, 0.8f, 0));
        if (!(at.Z > 0)) return Vector2.Zero;
        var cursor = DesktopMath.PixelToLogical(Raylib.GetMousePosition(), pixelHeight);
        return DesktopMath.AimPush(new Vector2(at.X, at.Y), cursor);
    }

}
