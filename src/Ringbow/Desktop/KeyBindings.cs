using Raylib_cs;
using Ringbow.Platform.Storage;

namespace Ringbow.Desktop;

/// <summary>What a rebindable key does.</summary>
public enum KeyAction { WalkLeft, WalkRight, Jump, Pause }

/// <summary>
/// The keyboard keys the player chose for walking, jumping and pausing, kept with the options
/// (<c>options.keyWalkLeft</c>, <c>options.keyWalkRight</c>, <c>options.keyJump</c>, <c>options.keyPause</c>:
/// raylib's key codes). The arrows, Space and Escape keep their meanings beside them. A stored key that is
/// not one, or is one of the keys with a fixed meaning, reads as its default; binding a key another action
/// has swaps the two.
/// </summary>
public sealed class KeyBindings
{
    public const string WalkLeftKey = "options.keyWalkLeft";
    public const string WalkRightKey = "options.keyWalkRight";
    public const string JumpKey = "options.keyJump";
    public const string PauseKey = "options.keyPause";

    public static readonly KeyAction[] Actions = [KeyAction.WalkLeft, KeyAction.WalkRight, KeyAction.Jump, KeyAction.Pause];

    // Keys whose meaning is fixed: the menus' moves and presses, deleting, the F keys, Space's jump.
    private static readonly HashSet<KeyboardKey> Fixed =
    [
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab, KeyboardKey.Enter,
        KeyboardKey.KpEnter, KeyboardKey.Backspace, KeyboardKey.Space, KeyboardKey.F1, KeyboardKey.F3, KeyboardKey.F11,
        KeyboardKey.F12, KeyboardKey.LeftShift, KeyboardKey.RightShift,
    ];

    private readonly SettingsStore _store;

    public KeyBindings(SettingsStore store) => _store = store;

    public static KeyboardKey Default(KeyAction action) => action switch
    {
        KeyAction.WalkLeft => KeyboardKey.A,
        KeyAction.WalkRight => KeyboardKey.D,
        KeyAction.Jump => KeyboardKey.W,
        _ => KeyboardKey.Escape,
    };

    public static string StoredKey(KeyAction action) => action switch
    {
        KeyAction.WalkLeft => WalkLeftKey,
        KeyAction.WalkRight => WalkRightKey,
        KeyAction.Jump => JumpKey,
        _ => PauseKey,
    };

    /// <summary>Whether <paramref name="key"/> can be given to <paramref name="action"/> (Escape only pauses).</summary>
    public static bool CanBind(KeyAction action, KeyboardKey key)
        => key != KeyboardKey.Null && Enum.IsDefined(key) && !Fixed.Contains(key) && (key != KeyboardKey.Escape || action == KeyAction.Pause);

    /// <summary>The key that does <paramref name="action"/>.</summary>
    public KeyboardKey this[KeyAction action]
    {
        get
        {
            var key = (KeyboardKey)_store.GetInt(StoredKey(action), (int)Default(action));
            if (!CanBind(action, key)) return Default(action);
            // Two actions stored on one key (an edited file): the first in order keeps it.
            foreach (var other in Actions)
            {
                if (other == action) break;
                if (this[other] == key) return Default(action);
            }
            return key;
        }
    }

    public KeyboardKey WalkLeft => this[KeyAction.WalkLeft];
    public KeyboardKey WalkRight => this[KeyAction.WalkRight];
    public KeyboardKey Jump => this[KeyAction.Jump];
    public KeyboardKey Pause => this[KeyAction.Pause];

    /// <summary>Gives <paramref name="key"/> to <paramref name="action"/> and saves; an action that had it takes this one's old key. False when the key cannot be bound.</summary>
    public bool Bind(KeyAction action, KeyboardKey key)
    {
        if (!CanBind(action, key)) return false;
        var old = this[action];
        foreach (var other in Actions)
            if (other != action && this[other] == key)
            {
                if (!CanBind(other, old)) return false;
                _store.SetInt(StoredKey(other), (int)old);
            }
        _store.SetInt(StoredKey(action), (int)key);
        _store.Save();
        return true;
    }

    /// <summary>Every key back to its default, saved.</summary>
    public void Reset()
    {
        foreach (var action in Actions) _store.SetInt(StoredKey(action), (int)Default(action));
        _store.Save();
    }

    /// <summary>A key as the options panel names it.</summary>
    public static string Name(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)key).ToString(),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)key).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };
}
