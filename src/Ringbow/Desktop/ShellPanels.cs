/*
 * Builds four overlay panels once, in a private World, and afterwards only switches them on or off
 * and refreshes their texts. The constructor loads the scene, which runs the build step and fills
 * the widget fields; the shell then calls Show to pick a panel and copy the current state into the
 * labels. Clicks go the other way: they call the shell, or change the shared PlayerOptions
 * directly. No click handler here touches a label, so a changed value becomes visible at the next
 * Show.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.UI;

namespace Ringbow.Desktop;

/// <summary>
/// The widgets of the window's own overlays, in a world of their own so they work while the game's
/// world stands still: the pause panel (resume, options, main menu, quit, the controls) and the
/// options panel (music and effects volume, fullscreen, frame statistics, back). Built with the
/// menu's wooden buttons; the values shown follow the options every frame.
/// </summary>
public sealed class ShellPanels
{
    public const string SceneName = "window_overlay";

    private static readonly Rgba Gold = Rgba.FromBytes(255, 216, 74);
    private static readonly Rgba Cream = Rgba.FromBytes(251, 247, 238);
    /// <summary>
    /// At 120 high, these buttons leave a gap of 20 in the pause panel's rows, spaced 140 apart,
    /// and 15 in the options panel's, spaced 135 apart.
    /// </summary>
    private static readonly Vector2 RowButton = new(460, 120);
    private static readonly Vector2 StepButton = new(130, 120);

    private readonly DesktopShell _shell;
    private readonly PlayerOptions _options;

    /// <summary>
    /// The null! fields from here down are set in Build, so nothing may read them before the
    /// constructor has loaded the scene.
    /// </summary>
    private SceneObject _pause = null!;
    private SceneObject _settings = null!;
    private SceneObject _quit = null!;
    private SceneObject _keys = null!;
    private UiText _keysNote = null!;
    /// <summary>
    /// Holds the text inside each key button, one per action in KeyBindings.Actions, so Show can
    /// rewrite it without searching the panel.
    /// </summary>
    private readonly Dictionary<KeyAction, UiText> _keyValues = new();
    private UiText _note = null!;
    private UiText _soundNote = null!;
    private UiText _controls = null!;
    private UiText _optionsControls = null!;
    private UiText _music = null!;
    private UiText _effects = null!;
    private UiText _fullscreen = null!;
    private UiText _stats = null!;

    public ShellPanels(DesktopShell shell, PlayerOptions options, ILog log)
    {
        // Both fields must be set before the scene loads, because Build makes its button delegates
        // from _shell.
        _shell = shell;
        _options = options;
        World = new World(new WorldOptions { Log = log });
        World.RegisterScene(SceneName, Build);
        World.LoadSceneNow(SceneName);
    }

    /// <summary>The overlay's own world: stepped every frame, its HUD drawn over the game's.</summary>
    public World World { get; }

    /// <summary>Shows one panel (or none) and fills in what it says.</summary>
    public void Show(ShellPanel panel, bool online, IReadOnlyList<string> controls)
    {
        // All four tests compare the same value, so at most one panel is active, and a value
        // matching none of them hides them all.
        _pause.SetActive(panel == ShellPanel.Pause);
        _settings.SetActive(panel == ShellPanel.Options);
        _quit.SetActive(panel == ShellPanel.Quit);
        _keys.SetActive(panel == ShellPanel.Keys);
        // While an action waits for its new key, its button shows the prompt in place of the key's
        // name. When Rebinding is null no action matches, so every button shows its binding.
        foreach (var (action, value) in _keyValues)
            value.Text = _shell.Rebinding == action ? "PRESS A KEY" : KeyBindings.Name(_options.Keys[action]);
        // The Escape hint is left out while Pause itself is being rebound.
        _keysNote.Text = _shell.Rebinding is { } waiting
            ? $"Press a key for {KeyLabel(waiting)}{(waiting == KeyAction.Pause ? "" : " (Escape: keep the old one)")}"
            : "The arrows, Space and Escape keep working too";
        _note.Text = online ? "Online: the game goes on while this is open" : "The game waits for you";
        _controls.Text = string.Join('\n', controls);
        // The help (F1) over the options panel goes into it, below its rows, instead of over them.
        _optionsControls.Text = _controls.Text;
        _optionsControls.Object.SetActive(_shell.Help);
        _soundNote.Text = _shell.SoundDevice ? "" : NoSoundDevice;
        _music.Text = Percent(_options.MusicVolume);
        _effects.Text = Percent(_options.EffectsVolume);
        _fullscreen.Text = _options.Fullscreen ? "ON" : "OFF";
        _stats.Text = _options.FrameStats ? "ON" : "OFF";
    }

    /// <summary>
    /// Rounds before the cast because a cast alone cuts off the fraction: a level of 0.6999 gives
    /// 69.99, which shows as 70% and would otherwise show as 69%.
    /// </summary>
    private static string Percent(float level) => $"{(int)MathF.Round(level * 100)}%";

    private void Build(World w)
    {
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>();

        _pause = Hud.Element(w, canvas, "panel_pause", Vector2.Zero, Vector2.Zero);
        Title(w, _pause, "PAUSED");
        _note = Label(w, _pause, "txt_pauseNote", "", new Vector2(0, 450), new Vector2(2000, 70), 44, TextAlign.Center);
        _note.Wrap = true;
        Button(w, _pause, "btn_resume", "RESUME", new Vector2(0, 310), RowButton, _shell.Resume);
        Button(w, _pause, PauseOptionsButton, "OPTIONS", new Vector2(0, 170), RowButton, _shell.OpenOptions);
        Button(w, _pause, "btn_mainMenu", "MAIN MENU", new Vector2(0, 30), RowButton, _shell.MainMenu);
        Button(w, _pause, "btn_quit", "QUIT", new Vector2(0, -110), RowButton, _shell.Quit);
        // The text box's top edge comes out at -190, 20 below the QUIT button's bottom edge at
        // -170.
        _controls = Controls(w, _pause, "txt_controls", -440);
        _pause.AddComponent<UiFit>();

        _settings = Hud.Element(w, canvas, "panel_options", Vector2.Zero, Vector2.Zero);
        Title(w, _settings, "OPTIONS");
        _soundNote = Label(w, _settings, "txt_soundNote", "", new Vector2(0, 450), new Vector2(2000, 70), 44, TextAlign.Center);
        _music = VolumeRow(w, "music", "MUSIC VOLUME", 330, d => _options.MusicVolume += d);
        _effects = VolumeRow(w, "effects", "EFFECTS VOLUME", 195, d => _options.EffectsVolume += d);
        _fullscreen = ToggleRow(w, "fullscreen", "FULLSCREEN", 60, () => _options.Fullscreen = !_options.Fullscreen);
        _stats = ToggleRow(w, "stats", "FRAME STATISTICS", -75, () => _options.FrameStats = !_options.FrameStats);
        Button(w, _settings, KeysButton, "KEYS", new Vector2(0, -210), RowButton, _shell.OpenKeys);
        Button(w, _settings, "btn_optionsBack", "BACK", new Vector2(0, -345), RowButton, _shell.Back);
        // Placed lower than on the pause panel because this column is longer: the box starts at
        // -415, just under BACK, which ends at -405.
        _optionsControls = Controls(w, _settings, "txt_optionsControls", -665);
        _settings.AddComponent<UiFit>();

        _keys = Hud.Element(w, canvas, "panel_keys", Vector2.Zero, Vector2.Zero);
        Title(w, _keys, "KEYS");
        _keysNote = Label(w, _keys, "txt_keysNote", "", new Vector2(0, 430), new Vector2(2000, 70), 44, TextAlign.Center);
        // Rows sit at 300, 150, 0 and -150. A fifth, at -300, would reach down to -360 and overlap
        // the bottom buttons, whose tops are at -340.
        float y = 300;
        foreach (var action in KeyBindings.Actions)
        {
            Label(w, _keys, $"txt_key{action}Label", KeyLabel(action), new Vector2(-420, y), new Vector2(760, 120), 56, TextAlign.Right);
            // Each pass of the foreach has its own action variable, so each button's lambda
            // rebinds its own row's action.
            var bound = Button(w, _keys, $"btn_key{action}", "", new Vector2(250, y), RowButton, () => _shell.StartRebind(action));
            _keyValues[action] = bound.Transform.GetChild(0).Object.GetComponent<UiText>()!;
            y -= 150;
        }
        Button(w, _keys, "btn_keysReset", "RESET KEYS", new Vector2(-250, -400), RowButton, _shell.ResetKeys);
        Button(w, _keys, "btn_keysBack", "BACK", new Vector2(250, -400), RowButton, _shell.Back);
        _keys.AddComponent<UiFit>();

        // Escape on the main menu asks first: Enter quits, Escape stays.
        _quit = Hud.Element(w, canvas, "panel_quit", Vector2.Zero, Vector2.Zero);
        Title(w, _quit, QuitQuestion);
        Button(w, _quit, "btn_quitYes", "QUIT", new Vector2(0, 100), RowButton, _shell.Quit);
        Button(w, _quit, "btn_quitNo", "STAY", new Vector2(0, -40), RowButton, _shell.Back);
        _quit.AddComponent<UiFit>();

        // Everything starts hidden; a panel appears only once Show selects it.
        _pause.SetActive(false);
        _settings.SetActive(false);
        _quit.SetActive(false);
        _keys.SetActive(false);
    }

    /// <summary>
    /// Any action without an arm of its own is labelled PAUSE, so a new KeyAction needs one here.
    /// </summary>
    private static string KeyLabel(KeyAction action) => action switch
    {
        KeyAction.WalkLeft => "WALK LEFT",
        KeyAction.WalkRight => "WALK RIGHT",
        KeyAction.Jump => "JUMP",
        _ => "PAUSE",
    };

    /// <summary>The options panel's button to the keys panel, where the focus comes back to.</summary>
    public const string KeysButton = "btn_keys";

    /// <summary>What the options panel says above the volumes when there is no sound device.</summary>
    public const string NoSoundDevice = "No sound device: the game runs silent";

    /// <summary>What the panel that Escape opens on the main menu asks.</summary>
    public const string QuitQuestion = "Quit the game?";

    /// <summary>The button the focus goes back to when the options panel closes over the pause panel.</summary>
    public const string PauseOptionsButton = "btn_pauseOptions";

    /// <summary>
    /// The buttons pass a signed step to change, so one method serves both volumes. The returned
    /// text, between the two buttons, stays empty until Show fills it.
    /// </summary>
    private UiText VolumeRow(World w, string name, string label, float y, Action<float> change)
    {
        Label(w, _settings, $"txt_{name}Label", label, new Vector2(-420, y), new Vector2(760, 120), 56, TextAlign.Right);
        Button(w, _settings, $"btn_{name}Down", "-", new Vector2(60, y), StepButton, () => change(-PlayerOptions.VolumeStep));
        var value = Label(w, _settings, $"txt_{name}Value", "", new Vector2(250, y), new Vector2(240, 120), 56, TextAlign.Center);
        Button(w, _settings, $"btn_{name}Up", "+", new Vector2(440, y), StepButton, () => change(PlayerOptions.VolumeStep));
        return value;
    }

    /// <summary>
    /// The button's own label doubles as the ON/OFF display, so that label is what gets returned.
    /// </summary>
    private UiText ToggleRow(World w, string name, string label, float y, Action flip)
    {
        Label(w, _settings, $"txt_{name}Label", label, new Vector2(-420, y), new Vector2(760, 120), 56, TextAlign.Right);
        var button = Button(w, _settings, $"btn_{name}", "", new Vector2(250, y), RowButton, flip);
        return button.Transform.GetChild(0).Object.GetComponent<UiText>()!;
    }

    // The controls of the devices there are, in a box below a panel's buttons, wrapped to its width.
    private static UiText Controls(World w, SceneObject panel, string name, float y)
    {
        // The box runs from top down to a fixed bottom at -690, so its centre and height both
        // follow from top. With y = -440, top is -190, the centre -440 and the height 500; with y
        // = -665 they are -415, -552.5 and 275. A y of -940 or less would leave no height.
        float top = y + 250;
        var t = Label(w, panel, name, "", new Vector2(0, (top - 690) / 2), new Vector2(2400, top + 690), 40, TextAlign.Center);
        t.VAlign = TextVAlign.Top;
        t.Wrap = true;
        return t;
    }

    /// <summary>
    /// The object's name is made from the title's letters in lower case, so "Quit the game?"
    /// becomes txt_quitthegame, and rewording a title renames its object.
    /// </summary>
    private static void Title(World w, SceneObject panel, string text)
        => Label(w, panel, "txt_" + new string(text.Where(char.IsLetter).ToArray()).ToLowerInvariant(), text, new Vector2(0, 570), new Vector2(1600, 160), 120, TextAlign.Center).Color = Gold;

    private static UiText Label(World w, SceneObject parent, string name, string text, Vector2 at, Vector2 size, float font, TextAlign align)
    {
        var t = Hud.Text(w, parent, name, text, at, size, font).GetComponent<UiText>()!;
        t.Align = align;
        t.Color = Cream;
        return t;
    }

    /// <summary>
    /// Resizes the menu's button and its font for these panels. Child 0 must be the label: this
    /// method, the toggle rows and the key rows all fetch the text from there.
    /// </summary>
    private static SceneObject Button(World w, SceneObject parent, string name, string label, Vector2 at, Vector2 size, Action onClick)
    {
        var b = scene_menu.Button(w, parent, name, label, at, onClick);
        b.GetComponent<UiRect>()!.SizeDelta = size;
        b.Transform.GetChild(0).Object.GetComponent<UiText>()!.FontSize = 56;
        return b;
    }
}
