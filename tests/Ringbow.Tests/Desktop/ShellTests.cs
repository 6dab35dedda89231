/*
 * Drives DesktopShell with made-up device frames and checks which panel is open, where the focus
 * sits, whether the game world steps and what reaches the settings. Each test builds its own Rig:
 * a game world, a shell over it and options kept in that world's settings. Frame fills a fresh
 * DeviceFrame and hands it to the shell, and the assertions then read the shell, its overlay and
 * the world. The number and order of frames matter, since a press lasts one frame and scene
 * changes are given further frames to take effect.
 */
using Raylib_cs;
using Ringbow.Desktop;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Desktop;

/// <summary>The window's shell without a window: frames of keys and pads, the game's world and the panels' world.</summary>
public sealed class ShellTests
{
    /// <summary>
    /// Holds one world and the shell around it. The options are built over Game.Settings, so a test
    /// can check a stored value by reading the world's settings directly.
    /// </summary>
    private sealed class Rig
    {
        public readonly World Game;
        public readonly DesktopShell Shell;
        public readonly MemoryLog Log = new();

        public Rig(string scene)
        {
            // The same pixel size is passed to the shell on each frame, so the world and the shell
            // agree on the window.
            Game = GameWorlds.New(scene, pixels: (1280, 720));
            Shell = new DesktopShell(Game, new PlayerOptions(Game.Settings), Log);
        }

        public PlayerOptions Options => Shell.Options;

        /// <summary>One frame with these keys pressed (and nothing else).</summary>
        public void Frame(params KeyboardKey[] keys) => Frame(f => f.Pressed.AddRange(keys));

        /// <summary>
        /// Every call starts from a new DeviceFrame, so nothing carries over: a held key such as
        /// Shift has to be set again in each frame that needs it. The pointer callback opens and
        /// closes an empty feed, so no test here gets pointer input through it.
        /// </summary>
        public void Frame(Action<DeviceFrame> set)
        {
            var f = new DeviceFrame();
            set(f);
            Shell.Frame(f, (1280, 720), _ => { }, (pointers, _) => { pointers.BeginFeed(); pointers.EndFeed(); });
        }

        /// <summary>One frame per key, each pressed alone.</summary>
        public void Keys(params KeyboardKey[] keys)
        {
            // Separate frames let each key act on the focus left by the one before; Frame with
            // several keys presses them together.
            foreach (var k in keys) Frame(k);
        }

        public void Frames(int n)
        {
            // Frames with no input. A running level's clock gains half a second in 30 of them,
            // which is 1/60 second each.
            for (int i = 0; i < n; i++) Frame();
        }

        /// <summary>
        /// An open panel has its focus in the overlay's own UI and otherwise it is in the game's,
        /// so the same property answers for both. It is null when neither has a focused widget.
        /// </summary>
        public string? Focus => Shell.Panel == ShellPanel.None ? Game.Ui.FocusedWidget?.Object.Name : Shell.Overlay.Ui.FocusedWidget?.Object.Name;

        /// <summary>
        /// Looked up on each read, so it belongs to the scene now loaded. It needs a scene that
        /// contains prefab_obj_admGame.
        /// </summary>
        public script_admGameOff Director => Game.Find("prefab_obj_admGame")!.GetComponent<script_admGameOff>()!;
    }

    [Fact]
    public void Escape_in_a_level_pauses_it_and_resume_goes_on_from_where_the_clock_stopped()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        // Runs the level for a second first, so that the clock has moved before it is stopped.
        rig.Frames(60);
        rig.Frame(KeyboardKey.Escape);
        Assert.Equal(ShellPanel.Pause, rig.Shell.Panel);
        Assert.False(rig.Shell.StepsGame);
        Assert.True(rig.Shell.MusicDucked);
        float clock = rig.Director.tempo;
        double time = rig.Game.Time;
        long frames = rig.Game.FrameCount;
        rig.Frames(120);
        // Compared exactly, with no tolerance: over 120 paused frames not a single step may reach
        // the world.
        Assert.Equal((clock, time, frames), (rig.Director.tempo, rig.Game.Time, rig.Game.FrameCount));

        // The focus came with the key, on RESUME; Enter presses it.
        Assert.Equal("btn_resume", rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
        rig.Frames(30);
        // 30 frames of 1/60 second make 0.5. One step more or less would be off by about 0.017 and
        // fail at three decimals, so the frame in which Enter closed the panel must not step the
        // clock either.
        Assert.Equal(clock + 0.5f, rig.Director.tempo, 3);
        Assert.Equal(scene_gameOff_01.Name, rig.Game.ActiveSceneName);
    }

    [Fact]
    public void Online_the_pause_panel_opens_but_the_world_goes_on()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        rig.Frames(2);
        // The session is set once the level is running. With it in place the same Pause panel
        // leaves StepsGame true and the music at its level.
        rig.Game.Network = new FakeSession { IsHost = true };
        rig.Frame(f => f.PadPressed.Add(GamepadButton.MiddleRight));
        Assert.Equal(ShellPanel.Pause, rig.Shell.Panel);
        Assert.True(rig.Shell.StepsGame);
        Assert.False(rig.Shell.MusicDucked);
        long frames = rig.Game.FrameCount;
        rig.Frames(10);
        Assert.Equal(frames + 10, rig.Game.FrameCount);
        // The overlay's objects are searched whether shown or not, so ActiveInHierarchy is needed
        // to prove that the text is visible. Objects without a UiText give null and are passed
        // over.
        Assert.Contains(rig.Shell.Overlay.Objects, o => o.GetComponent<UiText>()?.Text.Contains("goes on") == true && o.ActiveInHierarchy);
        // Start again resumes.
        rig.Frame(f => f.PadPressed.Add(GamepadButton.MiddleRight));
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
    }

    [Fact]
    public void An_online_level_that_ends_under_the_pause_panel_takes_the_panel_with_it()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        rig.Frames(2);
        rig.Game.Network = new FakeSession { IsHost = true };
        rig.Frame(KeyboardKey.Escape);
        // The scene is changed by the game and not by the panel. An online world keeps stepping
        // under the panel, so one frame is enough to switch the scene, and the shell has to notice
        // that and close the panel.
        rig.Game.LoadScene(scene_menu.Name);
        rig.Frame();
        Assert.Equal(scene_menu.Name, rig.Game.ActiveSceneName);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_an_offline_level_without_showing_a_focus()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        rig.Frames(2);
        rig.Frame(f => f.WindowFocused = false);
        Assert.Equal(ShellPanel.Pause, rig.Shell.Panel);
        // A pause opened by Escape comes with a focus on btn_resume; one opened by losing the
        // window has none, since no key or pad was used.
        Assert.Null(rig.Focus);
        // Still unfocused: nothing more happens; Escape resumes.
        rig.Frame(f => { f.WindowFocused = false; f.Pressed.Add(KeyboardKey.Escape); });
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
        // Only the change from focused to unfocused pauses. This is the third unfocused frame in a
        // row, and if the state alone counted, the panel that Escape just closed would open again.
        rig.Frame(f => f.WindowFocused = false);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
    }

    [Fact]
    public void A_scripted_run_is_not_paused_by_the_window_focus()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        // With this off, the same unfocused frame that pauses a level in the test above leaves it
        // running.
        rig.Shell.PauseOnFocusLoss = false;
        rig.Frames(2);
        rig.Frame(f => f.WindowFocused = false);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
    }

    [Fact]
    public void Losing_the_focus_on_the_menu_pauses_nothing()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frame(f => f.WindowFocused = false);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
        // The menu is no level, so its world goes on stepping while the window is unfocused.
        Assert.True(rig.Shell.StepsGame);
    }

    [Fact]
    public void Escape_quits_from_the_main_menu_and_goes_back_from_its_other_views()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frames(2);
        rig.Game.Find("btn_jogar")!.GetComponent<UiButton>()!.Click();
        rig.Frame(KeyboardKey.Escape);
        // The first Escape is used up by going back from the view that btn_jogar opened. Finding
        // btn_jogar again, and no btn_voltar, shows that the main view has returned.
        Assert.False(rig.Shell.QuitRequested);
        Assert.NotNull(rig.Game.Find("btn_jogar"));
        Assert.Null(rig.Game.Find("btn_voltar"));
        // On the main menu Escape asks first: Escape again stays, Enter quits.
        rig.Frame(KeyboardKey.Escape);
        Assert.Equal(ShellPanel.Quit, rig.Shell.Panel);
        Assert.Contains(rig.Shell.Overlay.Objects, o => o.GetComponent<UiText>()?.Text == "Quit the game?" && o.ActiveInHierarchy);
        Assert.Equal("btn_quitYes", rig.Focus);
        // Escape on the question closes it and must not count as a yes, so QuitRequested stays
        // false.
        rig.Frame(KeyboardKey.Escape);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
        Assert.False(rig.Shell.QuitRequested);
        // Asks once more; the focus starts on btn_quitYes, so Enter alone confirms.
        rig.Frame(KeyboardKey.Escape);
        rig.Frame(KeyboardKey.Enter);
        Assert.True(rig.Shell.QuitRequested);
    }

    [Fact]
    public void Keys_alone_reach_the_first_level_from_the_menu()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frames(2);
        // Nothing has the focus yet, so the first arrow only puts it on btn_jogar and does not
        // move past it.
        rig.Frame(KeyboardKey.Down);
        Assert.Equal("btn_jogar", rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        Assert.Equal("btn_1jogador", rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        // Gives the scene that Enter asked for a frame to load before its name is read.
        rig.Frame();
        Assert.Equal(scene_intro.Name, rig.Game.ActiveSceneName);
        // Any key skips the intro.
        rig.Frame();
        rig.Frame(KeyboardKey.Space);
        rig.Frames(2);
        Assert.Equal(scene_gameOff_01.Name, rig.Game.ActiveSceneName);
    }

    [Fact]
    public void The_menu_gets_a_small_options_button_beside_the_signpost_that_opens_the_options()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frames(3);
        var button = rig.Game.Find(MenuOptionsButton.Name);
        Assert.NotNull(button);
        var (min, max) = button.GetComponent<UiRect>()!.CanvasRect();
        var (pmin, pmax) = rig.Game.Find("btn_jogar")!.GetComponent<UiRect>()!.CanvasRect();
        Assert.True(max.X - min.X < pmax.X - pmin.X, "smaller than the signpost's buttons");
        // Y grows upwards on the canvas, so below means that the button's top edge, max.Y, is less
        // than the signpost button's lower edge, pmin.Y.
        Assert.True(max.X < pmin.X && max.Y < pmin.Y, "left of and below the signpost");
        // Its label covers it.
        Assert.Equal((min, max), button.Transform.GetChild(0).Object.GetComponent<UiRect>()!.CanvasRect());
        // The signpost stays where the menu put it.
        Assert.Equal(new System.Numerics.Vector2(960, 0), rig.Game.Find("buttonContainer")!.GetComponent<UiRect>()!.AnchoredPosition);

        // Tab brings the focus on to the screen and Left moves it across to the small button, so
        // it can be reached without a pointer.
        rig.Keys(KeyboardKey.Tab, KeyboardKey.Left);
        Assert.Equal(MenuOptionsButton.Name, rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        Assert.Equal(ShellPanel.Options, rig.Shell.Panel);
        Assert.True(rig.Shell.StepsGame, "the menu is no level: it goes on");
        Assert.Equal("btn_musicDown", rig.Focus);
        // Backspace goes back here just as Escape does in the other tests.
        rig.Frame(KeyboardKey.Backspace);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
    }

    [Fact]
    public void Options_change_at_once_and_are_stored()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        rig.Frames(2);
        rig.Keys(KeyboardKey.Escape, KeyboardKey.Down);
        Assert.Equal("btn_pauseOptions", rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        Assert.Equal(ShellPanel.Options, rig.Shell.Panel);
        // Music down three tenths, effects down one, then fullscreen and statistics on.
        rig.Keys(KeyboardKey.Enter, KeyboardKey.Enter, KeyboardKey.Enter, KeyboardKey.Down, KeyboardKey.Enter,
            KeyboardKey.Down, KeyboardKey.Enter, KeyboardKey.Down, KeyboardKey.Enter);
        // Three presses of a tenth take the music from 1 to 0.7, and one press takes the effects
        // to 0.9. The floats are compared exactly, so a volume must not pick up rounding error
        // from repeated steps.
        Assert.Equal((0.7f, 0.9f, true, true), (rig.Options.MusicVolume, rig.Options.EffectsVolume, rig.Options.Fullscreen, rig.Options.FrameStats));
        // Reads the stored value under its key, past the options object, to show that the change
        // was written at once and not when the panel closes.
        Assert.Equal(0.7f, rig.Game.Settings.GetFloat("options.musicVolume"));
        Assert.Contains(rig.Shell.Overlay.Objects, o => o.Name == "txt_musicValue" && o.GetComponent<UiText>()!.Text == "70%");

        // Escape: back to the pause panel, then back to the level.
        rig.Frame(KeyboardKey.Escape);
        Assert.Equal(ShellPanel.Pause, rig.Shell.Panel);
        // The panel that comes back has its focus on the button that led away from it, not on its
        // first one.
        Assert.Equal("btn_pauseOptions", rig.Focus);
        rig.Frame(KeyboardKey.Escape);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
    }

    [Fact]
    public void Main_menu_on_the_pause_panel_leaves_as_the_level_back_button_does()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        rig.Frames(2);
        // The focus opens on btn_resume; one Down reaches btn_pauseOptions and the second
        // btn_mainMenu.
        rig.Keys(KeyboardKey.Escape, KeyboardKey.Down, KeyboardKey.Down);
        Assert.Equal("btn_mainMenu", rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        rig.Frames(2);
        Assert.Equal(scene_menu.Name, rig.Game.ActiveSceneName);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
    }

    [Fact]
    public void Quit_on_the_pause_panel_asks_the_window_to_close()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        rig.Keys(KeyboardKey.Escape, KeyboardKey.Up, KeyboardKey.Tab);
        // Tab is read from the pressed keys and Shift from the held ones, so both are set in each
        // frame. This step undoes the Tab before it, and the next goes one further back, on to
        // btn_quit.
        rig.Frame(f => { f.Pressed.Add(KeyboardKey.Tab); f.Held.Add(KeyboardKey.LeftShift); });
        rig.Frame(f => { f.Pressed.Add(KeyboardKey.Tab); f.Held.Add(KeyboardKey.LeftShift); });
        Assert.Equal("btn_quit", rig.Focus);
        // The pad's lower face button presses the focused button as Enter does.
        rig.Frame(f => f.PadPressed.Add(GamepadButton.RightFaceDown));
        Assert.True(rig.Shell.QuitRequested);
    }

    [Fact]
    public void F3_and_F11_flip_and_keep_the_statistics_and_fullscreen()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frame(KeyboardKey.F3, KeyboardKey.F11);
        // A second PlayerOptions over the same settings sees only what was stored, so this proves
        // that the flip was saved and not just held by the shell.
        Assert.True(new PlayerOptions(rig.Game.Settings).FrameStats);
        Assert.True(new PlayerOptions(rig.Game.Settings).Fullscreen);
        rig.Frame(KeyboardKey.F11);
        Assert.False(rig.Options.Fullscreen);
    }

    [Fact]
    public void The_controls_list_the_devices_there_are()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frame();
        Assert.DoesNotContain(rig.Shell.Controls, l => l.StartsWith("Gamepad", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Shell.Controls, l => l.StartsWith("Touch", StringComparison.Ordinal));
        // The list follows the devices reported by the latest frame: the same shell that had
        // neither line a frame ago must now show both.
        rig.Frame(f => { f.Gamepads = 1; f.TouchSeen = true; });
        Assert.Contains(rig.Shell.Controls, l => l.Contains("Start pauses"));
        Assert.Contains(rig.Shell.Controls, l => l.StartsWith("Touch", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_level_the_arrows_walk_and_move_no_focus()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        rig.Frames(2);
        rig.Frame(KeyboardKey.Down);
        // Had Down given a button the focus, Enter or Space could press it and leave the level.
        // That is why the focus and the scene name are both checked afterwards.
        rig.Frame(KeyboardKey.Enter, KeyboardKey.Space);
        rig.Frames(2);
        Assert.Null(rig.Focus);
        Assert.Equal(scene_gameOff_01.Name, rig.Game.ActiveSceneName);
    }

    [Fact]
    public void With_the_credits_open_the_focus_is_on_back_and_escape_closes_them()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frames(3);
        rig.Game.Find("btn_creditos")!.GetComponent<UiButton>()!.Click();
        // Pressing Down three times shows that the focus stays on btn_voltar and cannot wander to
        // the menu's buttons while the credits are open.
        rig.Keys(KeyboardKey.Down, KeyboardKey.Down, KeyboardKey.Down);
        Assert.Equal("btn_voltar", rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        rig.Frame();
        Assert.False(rig.Shell.QuitRequested);
        // Passes whether the credits object is gone or only inactive, as either way the credits
        // are closed.
        Assert.False(rig.Game.Find("img_creditos")?.ActiveSelf ?? false);

        rig.Game.Find("btn_creditos")!.GetComponent<UiButton>()!.Click();
        // Opened a second time to try the other way out. Escape must be used up by the credits, so
        // neither the quit question nor a quit may follow.
        rig.Frame(KeyboardKey.Escape);
        rig.Frame();
        Assert.False(rig.Game.Find("img_creditos")?.ActiveSelf ?? false);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
        Assert.False(rig.Shell.QuitRequested);
    }

    [Fact]
    public void The_first_enter_on_a_screen_presses_its_first_button()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frames(2);
        // No key has set a focus before this, so a single Enter has to choose the first button and
        // press it as well. Seeing btn_1jogador without buttonContainer shows that the menu
        // changed its view.
        rig.Frame(KeyboardKey.Enter);
        rig.Frame();
        Assert.NotNull(rig.Game.Find("btn_1jogador"));
        Assert.Null(rig.Game.Find("buttonContainer"));
    }

    [Fact]
    public void The_intro_is_shown_once_a_run()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frames(2);
        rig.Game.Find("btn_jogar")!.GetComponent<UiButton>()!.Click();
        rig.Game.Find("btn_1jogador")!.GetComponent<UiButton>()!.Click();
        rig.Frames(2);
        Assert.Equal(scene_intro.Name, rig.Game.ActiveSceneName);
        // Goes back to the menu in the same world, so what is remembered about the intro has to
        // outlive a scene change. The same two clicks then lead straight to the level.
        rig.Game.LoadScene(scene_menu.Name);
        rig.Frames(2);
        rig.Game.Find("btn_jogar")!.GetComponent<UiButton>()!.Click();
        rig.Game.Find("btn_1jogador")!.GetComponent<UiButton>()!.Click();
        rig.Frames(2);
        Assert.Equal(scene_gameOff_01.Name, rig.Game.ActiveSceneName);
    }

    [Fact]
    public void Leaving_the_options_opened_from_the_menu_puts_the_focus_back_on_its_options_button()
    {
        var rig = new Rig(scene_menu.Name);
        rig.Frames(3);
        rig.Keys(KeyboardKey.Down, KeyboardKey.Left);
        Assert.Equal(MenuOptionsButton.Name, rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        rig.Frame();
        Assert.Equal(ShellPanel.Options, rig.Shell.Panel);
        rig.Frame(KeyboardKey.Escape);
        rig.Frame();
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
        // No panel is open now, so Focus reads the game's own UI: the menu's focus has to be
        // restored there after the overlay held it.
        Assert.Equal(MenuOptionsButton.Name, rig.Focus);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "No sound device: the game runs silent")]
    public void The_options_say_when_there_is_no_sound_device(bool device, string said)
    {
        var rig = new Rig(scene_gameOff_01.Name);
        rig.Shell.SoundDevice = device;
        rig.Frames(2);
        rig.Keys(KeyboardKey.Escape, KeyboardKey.Down);
        rig.Frame(KeyboardKey.Enter);
        Assert.Equal(ShellPanel.Options, rig.Shell.Panel);
        // The note is there in both cases, with empty text when a device is present. Single also
        // fails if the overlay has no such object or more than one.
        Assert.Equal(said, rig.Shell.Overlay.Objects.Single(o => o.Name == "txt_soundNote").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_walk_key_rebound_in_the_options_is_stored_and_walks()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        rig.Frames(2);
        // Pause, OPTIONS, then Shift+Tab round to BACK and KEYS: the keys panel, its focus on WALK LEFT.
        rig.Keys(KeyboardKey.Escape, KeyboardKey.Down, KeyboardKey.Enter);
        for (int i = 0; i < 2; i++) rig.Frame(f => { f.Pressed.Add(KeyboardKey.Tab); f.Held.Add(KeyboardKey.LeftShift); });
        Assert.Equal(ShellPanels.KeysButton, rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        rig.Frame();
        Assert.Equal(ShellPanel.Keys, rig.Shell.Panel);
        Assert.Equal("btn_keyWalkLeft", rig.Focus);
        rig.Frame(KeyboardKey.Enter);
        rig.Frame();
        // While Rebinding names an action, the next key pressed is taken as its new key and does
        // nothing else. A null Rebinding means that no key is awaited.
        Assert.Equal(KeyAction.WalkLeft, rig.Shell.Rebinding);
        rig.Frame(KeyboardKey.J);
        Assert.Null(rig.Shell.Rebinding);
        // The key is stored as its number. The default of 0 differs from J, so a value that was
        // never written would fail here.
        Assert.Equal((int)KeyboardKey.J, rig.Game.Settings.GetInt("options.keyWalkLeft", 0));
        // The result reads left, right, jump. J now walks left, and the next line shows that A has
        // stopped doing so.
        Assert.Equal((true, false, false), DesktopInput.Walk(new HashSet<KeyboardKey> { KeyboardKey.J }, (rig.Options.Keys.WalkLeft, rig.Options.Keys.WalkRight, rig.Options.Keys.Jump), typing: false));
        Assert.Equal((false, false, false), DesktopInput.Walk(new HashSet<KeyboardKey> { KeyboardKey.A }, (rig.Options.Keys.WalkLeft, rig.Options.Keys.WalkRight, rig.Options.Keys.Jump), typing: false));
        // The arrows still walk, and a focused text field takes the letters.
        Assert.Equal((true, false, false), DesktopInput.Walk(new HashSet<KeyboardKey> { KeyboardKey.Left }, (KeyboardKey.J, KeyboardKey.D, KeyboardKey.W), typing: true));
        Assert.Equal((false, false, false), DesktopInput.Walk(new HashSet<KeyboardKey> { KeyboardKey.J }, (KeyboardKey.J, KeyboardKey.D, KeyboardKey.W), typing: true));

        // Escape while waiting keeps the old key; BACK goes to the options with the focus on KEYS.
        rig.Frame(KeyboardKey.Enter);
        rig.Frame();
        // The first Escape only ends the wait, leaving J bound and the Keys panel open; it takes a
        // second one to leave the panel.
        rig.Frame(KeyboardKey.Escape);
        Assert.Null(rig.Shell.Rebinding);
        Assert.Equal(KeyboardKey.J, rig.Options.Keys.WalkLeft);
        Assert.Equal(ShellPanel.Keys, rig.Shell.Panel);
        rig.Frame(KeyboardKey.Escape);
        Assert.Equal(ShellPanel.Options, rig.Shell.Panel);
        Assert.Equal(ShellPanels.KeysButton, rig.Focus);
    }

    [Fact]
    public void A_rebound_pause_key_pauses_and_resumes_beside_escape()
    {
        var rig = new Rig(scene_gameOff_01.Name);
        // Bound straight through the options, without the keys panel, and so in force from the
        // first frame.
        rig.Options.Keys.Bind(KeyAction.Pause, KeyboardKey.P);
        rig.Frames(2);
        rig.Frame(KeyboardKey.P);
        Assert.Equal(ShellPanel.Pause, rig.Shell.Panel);
        rig.Frame(KeyboardKey.P);
        Assert.Equal(ShellPanel.None, rig.Shell.Panel);
        // Rebinding adds a pause key and takes none away: Escape must still pause after P was
        // chosen.
        rig.Frame(KeyboardKey.Escape);
        Assert.Equal(ShellPanel.Pause, rig.Shell.Panel);
    }
}
