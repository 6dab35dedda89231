using Raylib_cs;
using Ringbow.Game;
using Ringbow.Headless;
using Ringbow.Platform;
using Ringbow.Platform.Input;
using Ringbow.Platform.UI;
using Ringbow.Replay;

namespace Ringbow.Desktop;

public enum ShellPanel { None, Pause, Options, Keys, Quit }

/// <summary>
/// What a desktop player expects around the game, decided from the frame's keys and pads without
/// calling a device: Escape and Start pause a level (offline the game's world then stands still),
/// Escape goes back elsewhere and quits from the main menu; the pause and options panels; the
/// options applied and kept; arrows, Tab, the d-pad, Enter, Space and the south button moving and
/// pressing the focus of whichever HUD is in front; the menu's small OPTIONS button. Whatever it hands
/// the game's world goes into the next step's <see cref="StepInput"/>, so a recording holds all of it.
/// </summary>
public sealed class DesktopShell
{
    private const string Director = "prefab_obj_admGame";
    private const string BackButton = "btn_voltar";

    // Keys that work the window, not the screen in it: they skip nothing.
    private static readonly HashSet<KeyboardKey> WindowKeys = [KeyboardKey.F1, KeyboardKey.F3, KeyboardKey.F11, KeyboardKey.F12];

    private readonly World _game;
    private readonly ShellPanels _panels;
    private readonly ILog _log;
    private readonly InputState _pointers = new();
    private readonly StepInput _next = new();
    private string _scene = "";
    private string _pausedIn = "";
    private bool _optionsFromPause;
    private bool _levelPaused;
    private bool _windowFocused = true;
    private bool _menuButtonMissing;
    private int _screenVersion = -1;
    private ShellPanel _panel;

    public DesktopShell(World game, PlayerOptions options, ILog log)
    {
        _game = game;
        _log = log;
        Options = options;
        _panels = new ShellPanels(this, options, log);
    }

    public PlayerOptions Options { get; }

    /// <summary>The overlay's own world, stepped every frame and drawn over the game.</summary>
    public World Overlay => _panels.World;

    public ShellPanel Panel
    {
        get => _panel;
        private set
        {
            _panel = value;
            // At once, so a focus asked for in the same frame lands on the panel's buttons.
            _panels.Show(value, _game.Network.IsOnline, Controls);
        }
    }

    /// <summary>Whether sound plays: without a device the options panel says so beside the volumes.</summary>
    public bool SoundDevice { get; set; } = true;

    /// <summary>The action whose key the keys panel waits for, if any: the next key pressed becomes it.</summary>
    public KeyAction? Rebinding { get; private set; }

    /// <summary>The controls overlay (F1).</summary>
    public bool Help { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Whether the window losing its focus pauses an offline level (not in scripted or measured runs).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>False while an offline level is paused: the window does not step the game's world.</summary>
    public bool StepsGame => !(_levelPaused && Panel != ShellPanel.None && !_game.Network.IsOnline);

    /// <summary>The music is turned down while the game stands still.</summary>
    public bool MusicDucked => !StepsGame;

    /// <summary>Pointers go to the open panel, not the game.</summary>
    public bool TakesPointers => Panel != ShellPanel.None;

    /// <summary>The controls of the devices there are, as the help and pause panels list them.</summary>
    public IReadOnlyList<string> Controls { get; private set; } = ControlsText.For(0, false);

    private bool InLevel => _game.Find(Director) is not null;

    /// <summary>The HUD the keys and pads act on: the open panel's, else the game's.</summary>
    private UiSystem Front => Panel != ShellPanel.None ? Overlay.Ui : _game.Ui;

    /// <summary>Called with each step's input just before it is applied and the game's world steps (the window records it there).</summary>
    public Action<StepInput>? BeforeGameStep { get; set; }

    /// <summary>Called just after each step of the game's world.</summary>
    public Action? GameStepped { get; set; }

    /// <summary>
    /// One step around the game: the keys and pads read, then input to whichever is in front (the open
    /// panel's pointers from <paramref name="feedPanel"/>, else the game's from <paramref name="feedGame"/>,
    /// which feeds the game's pointer tracking and adds sticks and typing to the step's input), the game's
    /// step with that input at <paramref name="pixels"/> (none while an offline level is paused), the
    /// panels' step, and the menu's OPTIONS button.
    /// </summary>
    public void Frame(DeviceFrame f, (int Width, int Height) pixels, Action<InputState> feedPanel, Action<InputState, StepInput> feedGame)
    {
        Update(f);
        var overlay = Overlay.Input;
        if (TakesPointers)
        {
            _pointers.BeginFeed();
            _pointers.EndFeed();
            overlay.BeginFeed();
            feedPanel(overlay);
            overlay.EndFeed();
        }
        else
        {
            overlay.BeginFeed();
            overlay.EndFeed();
            feedGame(_pointers, _next);
        }
        if (StepsGame) StepGame(pixels);
        else
        {
            // A paused world still fits its HUD to a window that changed size.
            _game.Screen.SetPixelSize(pixels.Width, pixels.Height);
            if (_screenVersion != _game.Screen.Version) _game.Ui.Refit();
        }
        _screenVersion = _game.Screen.Version;
        Overlay.Screen.SetPixelSize(pixels.Width, pixels.Height);
        Overlay.Step(HeadlessRunner.FrameTime);
        AfterGameStep();
        if (_game.ActiveSceneName != _scene)
        {
            _scene = _game.ActiveSceneName;
            _log.Line($"scene: {_scene}");
        }
        // An online level can end under its pause panel (the other player left, a fall): the panel goes with it.
        if (_levelPaused && _game.ActiveSceneName != _pausedIn) Resume();
    }

    private void StepGame((int Width, int Height) pixels)
    {
        _next.PixelSize = pixels;
        _next.TakePointers(_pointers);
        BeforeGameStep?.Invoke(_next);
        _next.ApplyTo(_game, OpenOptions);
        _next.Clear();
        _game.Step(HeadlessRunner.FrameTime);
        GameStepped?.Invoke();
    }

    /// <summary>Reads this frame's keys and pads, before the game's world steps.</summary>
    private void Update(DeviceFrame f)
    {
        Controls = ControlsText.For(f.Gamepads, f.TouchSeen);
        if (Rebinding is { } action)
        {
            TakeBinding(f, action);
            _panels.Show(Panel, _game.Network.IsOnline, Controls);
            return;
        }
        if (PauseOnFocusLoss && _windowFocused && !f.WindowFocused && Panel == ShellPanel.None && InLevel && !_game.Network.IsOnline)
            OpenPause(showFocus: false);
        _windowFocused = f.WindowFocused;

        if (f.Pressed.Contains(KeyboardKey.F1)) Help = !Help;
        if (f.Pressed.Contains(KeyboardKey.F3)) Options.FrameStats = !Options.FrameStats;
        if (f.Pressed.Contains(KeyboardKey.F11)) Options.Fullscreen = !Options.Fullscreen;

        bool typing = Front.Focused is not null;
        bool escape = f.Pressed.Contains(KeyboardKey.Escape);
        bool start = f.PadPressed.Contains(GamepadButton.MiddleRight);
        bool select = f.PadPressed.Contains(GamepadButton.MiddleLeft);
        bool backspace = !typing && f.Pressed.Contains(KeyboardKey.Backspace);
        // The east button goes back on menus only: in a level it would end the run by accident.
        bool east = f.PadPressed.Contains(GamepadButton.RightFaceRight) && !Front.HasActiveStick;
        // The player's pause key, beside Escape and Start.
        bool pause = InLevel && !typing && f.Pressed.Contains(Options.Keys.Pause);

        if (Panel != ShellPanel.None)
        {
            if (start || (pause && Panel == ShellPanel.Pause)) Resume();
            else if (escape || select || backspace || east) Back();
        }
        else if ((escape || start || pause) && InLevel) OpenPause(showFocus: true);
        else if (escape && _game.ActiveSceneName == scene_menu.Name && _game.Find(BackButton) is null) AskToQuit();
        else if (_game.ActiveSceneName == scene_intro.Name && (f.Pressed.Any(k => !WindowKeys.Contains(k)) || f.PadPressed.Count > 0)) SkipIntro();
        else if (escape || select || backspace || east) GameBack();

        Navigate(f, typing);
        _panels.Show(Panel, _game.Network.IsOnline, Controls);
    }

    // After the game's world stepped: the menu gets its OPTIONS button once its own start is done, at the next step.
    private void AfterGameStep()
    {
        if (_game.ActiveSceneName != scene_menu.Name || _game.Find(MenuOptionsButton.Name) is not null)
        {
            _menuButtonMissing = false;
            return;
        }
        // The first step of a menu runs its start, which sizes every button there is; ours keeps its own size.
        if (_menuButtonMissing) _next.MenuOptions = true;
        _menuButtonMissing = true;
    }

    // Focus moves and presses go to the open panel at once, to the game's world with its next step.
    private void Ask(FocusAsk ask)
    {
        if (Panel != ShellPanel.None)
        {
            if (ask == FocusAsk.Submit) Overlay.Ui.Submit();
            else Overlay.Ui.Navigate((UiMove)ask);
        }
        else _next.Focus.Add(ask);
    }

    // Key presses in the order they came (two taps between steps move twice), then the pads'.
    private void Navigate(DeviceFrame f, bool typing)
    {
        void Move(UiMove m) => Ask((FocusAsk)m);
        foreach (var key in f.Pressed)
        {
            switch (key)
            {
                case KeyboardKey.Up: Move(UiMove.Up); break;
                case KeyboardKey.Down: Move(UiMove.Down); break;
                case KeyboardKey.Left: Move(UiMove.Left); break;
                case KeyboardKey.Right: Move(UiMove.Right); break;
                case KeyboardKey.Tab: Move(f.Shift ? UiMove.Previous : UiMove.Next); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: Ask(FocusAsk.Submit); break;
                case KeyboardKey.Space when !typing: Ask(FocusAsk.Submit); break;
            }
        }
        if (f.PadPressed.Contains(GamepadButton.LeftFaceUp)) Move(UiMove.Up);
        if (f.PadPressed.Contains(GamepadButton.LeftFaceDown)) Move(UiMove.Down);
        if (f.PadPressed.Contains(GamepadButton.LeftFaceLeft)) Move(UiMove.Left);
        if (f.PadPressed.Contains(GamepadButton.LeftFaceRight)) Move(UiMove.Right);
        if (f.PadFlick is { } flick) Move(flick);
        if (f.PadPressed.Contains(GamepadButton.RightFaceDown)) Ask(FocusAsk.Submit);
    }

    // The question before quitting, its focus on QUIT so that Enter confirms.
    private void AskToQuit()
    {
        Panel = ShellPanel.Quit;
        Overlay.Ui.DropFocus();
        Overlay.Ui.Navigate(UiMove.Next);
    }

    // Any key or pad button on the intro goes straight to the first level, with the game's next step.
    private void SkipIntro() => _next.Scene = script_admIntro.FirstLevel;

    private void OpenPause(bool showFocus)
    {
        Panel = ShellPanel.Pause;
        _levelPaused = true;
        _pausedIn = _game.ActiveSceneName;
        _log.Line($"pause: {Clock()}");
        Overlay.Ui.DropFocus();
        if (showFocus) Overlay.Ui.Navigate(UiMove.Next);
    }

    /// <summary>RESUME: back to the level, its clock going on from where it stopped.</summary>
    public void Resume()
    {
        if (_levelPaused) _log.Line($"resume: {Clock()}");
        Panel = ShellPanel.None;
        _levelPaused = false;
    }

    private string Clock() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frame {_game.FrameCount}, world clock {_game.Time:F3} s{(_game.Network.IsOnline ? ", online" : "")}");

    /// <summary>OPTIONS, from the pause panel or the menu's button.</summary>
    public void OpenOptions()
    {
        _optionsFromPause = Panel == ShellPanel.Pause;
        bool keys = Panel == ShellPanel.Pause ? Overlay.Ui.FocusShown : _game.Ui.FocusShown;
        Panel = ShellPanel.Options;
        Overlay.Ui.DropFocus();
        if (keys) Overlay.Ui.Navigate(UiMove.Next);
    }

    /// <summary>KEYS, from the options panel: the walk, jump and pause keys.</summary>
    public void OpenKeys()
    {
        bool keys = Overlay.Ui.FocusShown;
        Panel = ShellPanel.Keys;
        Overlay.Ui.DropFocus();
        if (keys) Overlay.Ui.Navigate(UiMove.Next);
    }

    /// <summary>A key row of the keys panel: the next key pressed does <paramref name="action"/> (Escape cancels, but for pausing).</summary>
    public void StartRebind(KeyAction action) => Rebinding = action;

    /// <summary>RESET KEYS: the walk, jump and pause keys back to A, D, W and Escape.</summary>
    public void ResetKeys()
    {
        Rebinding = null;
        Options.Keys.Reset();
        _log.Line("options: keys reset to their defaults");
    }

    private void TakeBinding(DeviceFrame f, KeyAction action)
    {
        if (f.PadPressed.Contains(GamepadButton.RightFaceRight) || f.PadPressed.Contains(GamepadButton.MiddleRight))
        {
            Rebinding = null;
            return;
        }
        foreach (var key in f.Pressed)
        {
            if (key == KeyboardKey.Escape && action != KeyAction.Pause)
            {
                Rebinding = null;
                return;
            }
            if (!Options.Keys.Bind(action, key)) continue;
            Rebinding = null;
            _log.Line($"options: {action} on {KeyBindings.Name(key)}");
            return;
        }
    }

    /// <summary>Back from a panel: keys to options, options to the pause panel it came from (or away), pause to the level.</summary>
    public void Back()
    {
        bool keys = Overlay.Ui.FocusShown;
        Rebinding = null;
        if (Panel == ShellPanel.Keys)
        {
            Panel = ShellPanel.Options;
            Overlay.Ui.DropFocus();
            if (keys) Overlay.Ui.FocusOn(_panels.World.Find(ShellPanels.KeysButton)?.GetComponent<UiButton>());
            return;
        }
        if (Panel == ShellPanel.Options && _optionsFromPause)
        {
            Panel = ShellPanel.Pause;
            Overlay.Ui.DropFocus();
            // The focus comes back to OPTIONS, where it left.
            if (keys) Overlay.Ui.FocusOn(_panels.World.Find(ShellPanels.PauseOptionsButton)?.GetComponent<UiButton>());
            return;
        }
        bool fromMenuOptions = Panel == ShellPanel.Options;
        Resume();
        if (fromMenuOptions && keys) _next.FocusOn = MenuOptionsButton.Name;
    }

    /// <summary>MAIN MENU: what the level's back button does (online it leaves the room first).</summary>
    public void MainMenu()
    {
        Resume();
        if (!GameBack()) _next.Scene = scene_menu.Name;
    }

    public void Quit() => QuitRequested = true;

    // The scene's back button, as Backspace always did: clicked with the game's next step.
    private bool GameBack()
    {
        if (_game.Find(BackButton)?.GetComponent<UiButton>() is null) return false;
        _next.Clicks.Add(BackButton);
        return true;
    }
}
