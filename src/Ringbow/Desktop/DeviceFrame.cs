using Raylib_cs;
using Ringbow.Platform.UI;

namespace Ringbow.Desktop;

/// <summary>
/// What the keyboard and gamepads did for one step, gathered from the devices and the input script,
/// so that what they mean (pause, back, focus moves) is decided by code that calls no device. The window
/// reads the devices once a drawn frame; presses and typing wait there for the next step to take them.
/// </summary>
public sealed class DeviceFrame
{
    /// <summary>
    /// Keys that went down since the last step took them, or repeat while held (moves between buttons
    /// repeat), in the order they came: a key tapped twice between two steps is here twice.
    /// </summary>
    public List<KeyboardKey> Pressed { get; } = new();

    /// <summary>Keys of holding (walking, jumping) that went down since the last step: held for that step even when let go before it.</summary>
    public HashSet<KeyboardKey> Tapped { get; } = new();

    /// <summary>
    /// Left mouse button presses since the last frame that stepped: a click let go before the frame's read
    /// still counts, for every step of that frame (the window clears it once the frame's steps are done).
    /// </summary>
    public int MousePresses { get; set; }

    /// <summary>Keys held down this frame.</summary>
    public HashSet<KeyboardKey> Held { get; } = new();

    /// <summary>Gamepad buttons that went down this frame, on any pad.</summary>
    public HashSet<GamepadButton> PadPressed { get; } = new();

    /// <summary>A left-stick flick on a pad this frame (moves between buttons like the d-pad).</summary>
    public UiMove? PadFlick { get; set; }

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>How many gamepads are plugged in, and whether a touch screen has been seen.</summary>
    public int Gamepads { get; set; }
    public bool TouchSeen { get; set; }

    /// <summary>Characters typed (the text input's, in order).</summary>
    public List<int> Typed { get; } = new();

    public bool Shift => Held.Contains(KeyboardKey.LeftShift) || Held.Contains(KeyboardKey.RightShift);

    public void Clear()
    {
        Held.Clear();
        MousePresses = 0;
        TakePresses();
    }

    /// <summary>Forgets what happens once (presses, flicks, typing); what is held stays.</summary>
    public void TakePresses()
    {
        Pressed.Clear();
        Tapped.Clear();
        PadPressed.Clear();
        PadFlick = null;
        Typed.Clear();
    }

    /// <summary>This frame as another one stands: what it holds and presses, and the state of the devices.</summary>
    public void CopyFrom(DeviceFrame other)
    {
        Clear();
        Pressed.AddRange(other.Pressed);
        Held.UnionWith(other.Held);
        Held.UnionWith(other.Tapped);
        MousePresses = other.MousePresses;
        PadPressed.UnionWith(other.PadPressed);
        PadFlick = other.PadFlick;
        Typed.AddRange(other.Typed);
        WindowFocused = other.WindowFocused;
        Gamepads = other.Gamepads;
        TouchSeen = other.TouchSeen;
    }
}
