using System.Numerics;
using Raylib_cs;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;

namespace Ringbow.Desktop;

public enum ShellPanel { None, Pause, Options }

/// <summary>
/// What a desktop player expects around the game, decided from the frame's keys and pads without
/// calling a device: Escape and Start pause a level (offline the game's world then stands still),
/// Escape goes back elsewhere and quits from the main menu; the pause and options panels; the
/// options applied and kept; arrows, Tab, the d-pad, Enter, Space and the south button moving and
/// pressing the focus of whichever HUD is in front; the menu's small OPTIONS button.
/// </summary>
public sealed class DesktopShell
{
    public const string MenuOptionsButton = "btn_windowOptions";
    private const string Director = "prefab_obj_admGame";
    private const string BackButton = "btn_voltar";

    private readonly World _game;
    private readonly ShellPanels _panels;
    private readonly ILog _log;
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

    /// <summary>
    /// One frame around the game: the keys and pads read, then input to whichever is in front (the open
    /// panel's pointers from <paramref name="feedPanel"/>, else the game's from <paramref name="feedGame"/>,
    /// which feeds the game's pointers and sticks), the game's step (none while an offline level is paused),
    /// the panels' step, and the menu's OPTIONS button.
    /// </summary>
    public void Frame(DeviceFrame f, float dt, Action<Platform.Input.InputState> feedPanel, Action<World> feedGame)
    {
        Update(f);
        var game = _game.Input;
        var overlay = Overlay.Input;
        if (TakesPointers)
        {
            game.BeginFeed();
            game.EndFeed();
            overlay.BeginFeed();
            feedPanel(overlay);
            overlay.EndFeed();
        }
        else
        {
            overlay.BeginFeed();
            overlay.EndFeed();
            feedGame(_game);
        }
        if (StepsGame) _game.Step(dt);
        // A paused world still fits its HUD to a window that changed size.
        else if (_screenVersion != _game.Screen.Version) _game.Ui.Refit();
        _screenVersion = _game.Screen.Version;
        Overlay.Screen.SetPixelSize(_game.Screen.PixelWidth, _game.Screen.PixelHeight);
        Overlay.Step(dt);
        AfterGameStep();
        if (_game.ActiveSceneName != _scene)
        {
            _scene = _game.ActiveSceneName;
            _log.Line($"scene: {_scene}");
        }
        // An online level can end under its pause panel (the other player left, a fall): the panel goes with it.
        if (_levelPaused && _game.ActiveSceneName != _pausedIn) Resume();
    }

    /// <summary>Reads this frame's keys and pads, before the game's world steps.</summary>
    private void Update(DeviceFrame f)
    {
        Controls = ControlsText.For(f.Gamepads, f.TouchSeen);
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

        if (Panel != ShellPanel.None)
        {
            if (start) Resume();
            else if (escape || select || backspace || east) Back();
        }
        else if ((escape || start) && InLevel) OpenPause(showFocus: true);
        else if (escape && _game.ActiveSceneName == scene_menu.Name && _game.Find(BackButton) is null) Quit();
        else if (escape || select || backspace || east) GameBack();

        Navigate(f, typing);
        _panels.Show(Panel, _game.Network.IsOnline, Controls);
    }

    // After the game's world stepped: the menu gets its OPTIONS button once its own start is done.
    private void AfterGameStep()
    {
        if (_game.ActiveSceneName != scene_menu.Name || _game.Find(MenuOptionsButton) is not null)
        {
            _menuButtonMissing = false;
            return;
        }
        // The first step of a menu runs its start, which sizes every button there is; ours keeps its own size.
        if (_menuButtonMissing) AddMenuOptionsButton();
        _menuButtonMissing = true;
    }

    private void Navigate(DeviceFrame f, bool typing)
    {
        var ui = Front;
        void Move(UiMove m) => ui.Navigate(m);
        if (f.Pressed.Contains(KeyboardKey.Up) || f.PadPressed.Contains(GamepadButton.LeftFaceUp)) Move(UiMove.Up);
        if (f.Pressed.Contains(KeyboardKey.Down) || f.PadPressed.Contains(GamepadButton.LeftFaceDown)) Move(UiMove.Down);
        if (f.Pressed.Contains(KeyboardKey.Left) || f.PadPressed.Contains(GamepadButton.LeftFaceLeft)) Move(UiMove.Left);
        if (f.Pressed.Contains(KeyboardKey.Right) || f.PadPressed.Contains(GamepadButton.LeftFaceRight)) Move(UiMove.Right);
        if (f.PadFlick is { } flick) Move(flick);
        if (f.Pressed.Contains(KeyboardKey.Tab)) Move(f.Shift ? UiMove.Previous : UiMove.Next);
        bool press = f.Pressed.Contains(KeyboardKey.Enter) || f.Pressed.Contains(KeyboardKey.KpEnter)
                     || (!typing && f.Pressed.Contains(KeyboardKey.Space)) || f.PadPressed.Contains(GamepadButton.RightFaceDown);
        if (press) ui.Submit();
    }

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

    /// <summary>Back from a panel: options to the pause panel it came from (or away), pause to the level.</summary>
    public void Back()
    {
        if (Panel == ShellPanel.Options && _optionsFromPause)
        {
            bool keys = Overlay.Ui.FocusShown;
            Panel = ShellPanel.Pause;
            Overlay.Ui.DropFocus();
            if (keys) Overlay.Ui.Navigate(UiMove.Next);
            return;
        }
        Resume();
    }

    /// <summary>MAIN MENU: what the level's back button does (online it leaves the room first).</summary>
    public void MainMenu()
    {
        Resume();
        if (!GameBack()) _game.LoadScene(scene_menu.Name);
    }

    public void Quit() => QuitRequested = true;

    // The scene's back button, as Backspace always did.
    private bool GameBack()
    {
        var back = _game.Find(BackButton)?.GetComponent<UiButton>();
        back?.Click();
        return back is not null;
    }

    private void AddMenuOptionsButton()
    {
        var canvas = _game.Find("Canvas");
        if (canvas is null) return;
        _game.Build(() =>
        {
            var b = scene_menu.Button(_game, canvas, MenuOptionsButton, "OPTIONS", Vector2.Zero, OpenOptions);
            var r = b.GetComponent<UiRect>()!;
            r.Anchor = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(340, 110);
            r.AnchoredPosition = new Vector2(40, 40);
            b.Transform.GetChild(0).Object.GetComponent<UiText>()!.FontSize = 48;
            return b;
        });
    }
}
