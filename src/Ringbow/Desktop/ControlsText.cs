/*
 * Builds the help lines from fixed strings that DesktopShell requests again each frame, so a newly
 * plugged pad shows up, while a changed key binding must be edited here by hand.
 */
namespace Ringbow.Desktop;

/// <summary>The controls of the devices there are, one line each, for the help and pause overlays; the README lists them all.</summary>
public static class ControlsText
{
    /// <summary>
    /// The pad count only matters as zero or more: For(0, false) gives 7 lines, For(2, true) gives
    /// 11.
    /// </summary>
    public static IReadOnlyList<string> For(int gamepads, bool touch)
    {
        var lines = new List<string>
        {
            "Keyboard: A/D or Left/Right walk, W, Up or Space jump",
            "Keyboard: arrows or Tab move between buttons, Enter or Space press",
            "Keyboard: Backspace goes back (or deletes while typing)",
            "Keyboard: Esc pauses a level, goes back, or quits from the menu",
            "Mouse: left button presses buttons and drags the sticks",
            "Mouse: hold the right button to aim and shoot at the cursor",
        };
        if (gamepads > 0)
        {
            lines.Add("Gamepad: left stick walks (up jumps), right stick aims and shoots");
            lines.Add("Gamepad: A / Cross jumps and presses, d-pad moves between buttons");
            // DesktopShell ignores B / Circle while the HUD in front has an active stick.
            lines.Add("Gamepad: Start pauses, B / Circle goes back on menus, Back / Select anywhere");
        }
        // DesktopInput keeps its touch flag once set, so this line then stays.
        if (touch) lines.Add("Touch: drag the left stick to walk, the right one to shoot");
        lines.Add("F1 this help   F3 statistics   F11 fullscreen   F12 screenshot");
        return lines;
    }
}
