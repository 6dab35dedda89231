using System.Numerics;
using Raylib_cs;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.UI;

namespace Ringbow.Desktop;

/// <summary>
/// Reads the mouse, touches, keyboard and gamepads each frame and feeds the one input model the game reads:
/// pointers into <see cref="InputState"/>, pushes into the two sticks, typed text into the focused field,
/// and the back key into the back button.
/// </summary>
public sealed class DesktopInput
{
    public const int TouchIdBase = 1000;
    public const float GamepadDeadZone = 0.2f;
    public const int MaxGamepads = 4;
    private const string MoveStick = "joyMove";
    private const string FireStick = "joyTiro";
    private const string BackButton = "btn_voltar";

    private static readonly bool Desktop = OperatingSystem.IsWindows() || OperatingSystem.IsLinux()
                                           || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Feeds this frame's pointers: real touches when there are any, otherwise the mouse as pointer 0.</summary>
    public void FeedPointers(InputState input, int pixelHeight)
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
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) input.FeedDown(InputState.PrimaryId, mouse);
        else input.FeedHover(mouse);
    }

    /// <summary>Pushes the sticks from keys, the right mouse button and gamepads; types into the focused field; presses back.</summary>
    public void Apply(World world, int pixelHeight)
    {
        var field = world.Ui.Focused;
        Text(field);

        // Letters and space type into a focused field instead of walking.
        bool letters = field is null;
        var move = DesktopMath.KeyboardPush(
            (letters && Raylib.IsKeyDown(KeyboardKey.A)) || Raylib.IsKeyDown(KeyboardKey.Left),
            (letters && Raylib.IsKeyDown(KeyboardKey.D)) || Raylib.IsKeyDown(KeyboardKey.Right),
            (letters && (Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Space))) || Raylib.IsKeyDown(KeyboardKey.Up));
        var fire = Vector2.Zero;
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) fire += AimAtCursor(world, pixelHeight);

        bool back = field is null && Raylib.IsKeyPressed(KeyboardKey.Backspace);
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            move += DesktopMath.RadialDeadZone(Stick(pad, GamepadAxis.LeftX, GamepadAxis.LeftY), GamepadDeadZone);
            fire += DesktopMath.RadialDeadZone(Stick(pad, GamepadAxis.RightX, GamepadAxis.RightY), GamepadDeadZone);
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) move += Vector2.UnitY;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleLeft)) back = true;
        }

        if (move != Vector2.Zero) Push(world, MoveStick, DesktopMath.ClampToRim(move));
        if (fire != Vector2.Zero) Push(world, FireStick, DesktopMath.ClampToRim(fire));
        if (back) world.Find(BackButton)?.GetComponent<UiButton>()?.Click();
    }

    private static void Text(UiInputField? field)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (field is not null && c is > 0 and < 0x10000 and not (>= 0xD800 and <= 0xDFFF)) field.Type((char)c);
        if (field is not null && (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)))
            field.Backspace();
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

    private static void Push(World world, string stick, Vector2 push)
        => world.Find(stick)?.GetComponent<OnScreenStick>()?.Push(push);
}
