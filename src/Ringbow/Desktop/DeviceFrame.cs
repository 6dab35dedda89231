using Raylib_cs;
using Ringbow.Platform.UI;

namespace Ringbow.Desktop;

/// <summary>
/// What the keyboard and gamepads did this frame, gathered from the devices and the input script,
/// so that what they mean (pause, back, focus moves) is decided by code that calls no device.
/// </summary>
public sealed class DeviceFrame
{
    /// <summary>Keys that went down this frame, or repeat while held (moves between buttons repeat).</summary>
    public HashSet<KeyboardKey> Pressed { get; } = new();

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

    public bool Shift => Held.Contains(KeyboardKey.LeftShift) || Held.Contains(KeyboardKey.RightShift);

    public void Clear()
    {
        Pressed.Clear();
        Held.Clear();
        PadPressed.Clear();
        PadFlick = null;
    }
}
