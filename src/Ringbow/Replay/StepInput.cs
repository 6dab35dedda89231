using System.Numerics;
using System.Text;
using Ringbow.Desktop;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Platform.UI;

namespace Ringbow.Replay;

/// <summary>A move of the HUD focus, or a press of the focused widget, asked for by a key or pad.</summary>
public enum FocusAsk { Up, Down, Left, Right, Next, Previous, Submit }

/// <summary>
/// Everything the host hands the game's world before one step: the screen's pixel size, the pointers
/// with their phases, the two sticks' pushes, typing, focus moves and presses, buttons clicked by name,
/// a scene asked for, the window's OPTIONS button on the menu and a scripted fault. The window builds one
/// per step and applies it; a recording writes it down and a replay applies the same.
/// </summary>
public sealed class StepInput
{
    public const string MoveStick = "joyMove";
    public const string FireStick = "joyTiro";

    /// <summary>The screen's size in pixels; null leaves it as it is.</summary>
    public (int Width, int Height)? PixelSize { get; set; }

    /// <summary>The pointers down or just lifted, with their phases, by id.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>Where the primary pointer hovers while it is up.</summary>
    public Vector2 Hover { get; set; }

    /// <summary>The pushes of the move and fire sticks (a fraction of their radius; pushes add up).</summary>
    public Vector2 Move { get; set; }
    public Vector2 Fire { get; set; }

    /// <summary>In <see cref="Typed"/>, a press of Backspace in its place among the characters.</summary>
    public const char BackspaceChar = '\b';

    /// <summary>Characters typed into the focused text field, Backspaces among them (<see cref="BackspaceChar"/>), then whether one more Backspace deletes a letter (older recordings' way).</summary>
    public StringBuilder Typed { get; } = new();
    public bool Backspace { get; set; }

    /// <summary>Focus moves and presses, in order.</summary>
    public List<FocusAsk> Focus { get; } = new();

    /// <summary>Input fields whose text is typed whole (emptied, then typed letter by letter), by their objects' names.</summary>
    public List<(string Field, string Text)> Fields { get; } = new();

    /// <summary>A HUD widget that takes the focus, by its object's name (the focus coming back to the menu's OPTIONS).</summary>
    public string? FocusOn { get; set; }

    /// <summary>HUD buttons clicked, by their objects' names, in order.</summary>
    public List<string> Clicks { get; } = new();

    /// <summary>A scene asked for (loaded at the end of the step).</summary>
    public string? Scene { get; set; }

    /// <summary>The window adds its OPTIONS button to the menu.</summary>
    public bool MenuOptions { get; set; }

    /// <summary>A script's <c>fault</c>: a start hook that throws runs in this step.</summary>
    public bool Fault { get; set; }

    /// <summary>Nothing but the screen size and the hover, which carry over from step to step.</summary>
    public bool IsEmpty => Touches.Count == 0 && Move == Vector2.Zero && Fire == Vector2.Zero && Typed.Length == 0 && !Backspace
                           && Fields.Count == 0 && Focus.Count == 0 && Clicks.Count == 0 && FocusOn is null && Scene is null && !MenuOptions && !Fault;

    /// <summary>Forgets this step's input; the screen size and the hover stay.</summary>
    public void Clear()
    {
        Touches.Clear();
        Move = Fire = Vector2.Zero;
        Typed.Clear();
        Backspace = false;
        Focus.Clear();
        Fields.Clear();
        Clicks.Clear();
        FocusOn = null;
        Scene = null;
        MenuOptions = false;
        Fault = false;
    }

    /// <summary>Takes the pointers and hover of a host's own pointer tracking, as they stand after its feed.</summary>
    public void TakePointers(InputState from)
    {
        Touches.Clear();
        Touches.AddRange(from.Touches);
        Hover = from.Hover;
    }

    /// <summary>
    /// Hands all of it to the world, in a fixed order: the screen size, the menu's OPTIONS button (its
    /// click runs <paramref name="menuOptionsClick"/>), the scripted fault, fields typed whole, the clicks,
    /// the scene, typing, focus asks, pointers, pushes. Clicks run at once; the rest is read by the world's next step.
    /// </summary>
    public void ApplyTo(World world, Action? menuOptionsClick = null)
    {
        if (PixelSize is { } size) world.Screen.SetPixelSize(size.Width, size.Height);
        if (MenuOptions) MenuOptionsButton.Add(world, menuOptionsClick ?? (static () => { }));
        if (Fault) ScriptedFault.Add(world);
        foreach (var (name, text) in Fields)
        {
            var typedInto = world.Find(name)?.GetComponent<UiInputField>();
            if (typedInto is null)
            {
                world.Log.Warning($"input: no input field {LogText.Quote(name)} to type into at frame {world.FrameCount}");
                continue;
            }
            typedInto.Text = "";
            typedInto.Type(text);
        }
        foreach (string name in Clicks)
        {
            var button = world.Find(name)?.GetComponent<UiButton>();
            if (button is not null) button.Click();
            else world.Log.Warning($"input: no button {LogText.Quote(name)} to click at frame {world.FrameCount}");
        }
        if (Scene is not null) world.LoadScene(Scene);
        if (world.Ui.Focused is { } field)
        {
            foreach (var r in Typed.ToString().EnumerateRunes())
            {
                if (r.Value == BackspaceChar) field.Backspace();
                else field.Type(r);
            }
            if (Backspace) field.Backspace();
        }
        foreach (var ask in Focus)
        {
            if (ask == FocusAsk.Submit) world.Ui.Submit();
            else world.Ui.Navigate((UiMove)ask);
        }
        if (FocusOn is not null) world.Ui.FocusOn(world.Find(FocusOn)?.GetComponent<UiButton>());
        world.Input.Set(Touches, Hover);
        if (Move != Vector2.Zero) Push(world, MoveStick, Move);
        if (Fire != Vector2.Zero) Push(world, FireStick, Fire);
    }

    private static void Push(World world, string stick, Vector2 push)
        => world.Find(stick)?.GetComponent<OnScreenStick>()?.Push(push);
}
