/*
 * Checks how KeyBindings ties the walk, jump and pause actions to keyboard keys kept in a
 * SettingsStore. Fresh pairs an in-memory store with bindings over it, so a test can change one
 * side and look at the other. Bind checks a key and returns whether it took it; values put
 * straight into the store skip that check, so bad or doubled ones must be settled on reading.
 */
using Raylib_cs;
using Ringbow.Desktop;
using Ringbow.Platform;
using Ringbow.Platform.Storage;

namespace Ringbow.Tests.Desktop;

public sealed class KeyBindingsTests
{
    private static (SettingsStore Store, KeyBindings Keys) Fresh()
    {
        var store = SettingsStore.InMemory(new MemoryLog());
        return (store, new KeyBindings(store));
    }

    [Fact]
    public void The_defaults_are_a_d_w_and_escape_under_the_readmes_keys()
    {
        var (store, keys) = Fresh();
        Assert.Equal((KeyboardKey.A, KeyboardKey.D, KeyboardKey.W, KeyboardKey.Escape), (keys.WalkLeft, keys.WalkRight, keys.Jump, keys.Pause));
        Assert.True(keys.Bind(KeyAction.Jump, KeyboardKey.K));
        Assert.Equal((int)KeyboardKey.K, store.GetInt("options.keyJump", 0));
        keys.Bind(KeyAction.WalkLeft, KeyboardKey.H);
        keys.Bind(KeyAction.WalkRight, KeyboardKey.L);
        keys.Bind(KeyAction.Pause, KeyboardKey.P);
        Assert.Equal([(int)KeyboardKey.H, (int)KeyboardKey.L, (int)KeyboardKey.P],
            new[] { "options.keyWalkLeft", "options.keyWalkRight", "options.keyPause" }.Select(k => store.GetInt(k, 0)));
        keys.Reset();
        Assert.Equal((KeyboardKey.A, KeyboardKey.D, KeyboardKey.W, KeyboardKey.Escape), (keys.WalkLeft, keys.WalkRight, keys.Jump, keys.Pause));
    }

    [Fact]
    public void Binding_a_key_another_action_has_swaps_the_two()
    {
        var (_, keys) = Fresh();
        // D is the default of WalkRight, which therefore receives A, the key WalkLeft gives up.
        Assert.True(keys.Bind(KeyAction.WalkLeft, KeyboardKey.D));
        Assert.Equal((KeyboardKey.D, KeyboardKey.A), (keys.WalkLeft, keys.WalkRight));
    }

    /// <summary>
    /// Escape is the default of Pause, yet Jump is refused it, not given it in a swap.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.WalkLeft, KeyboardKey.Enter)]
    [InlineData(KeyAction.Jump, KeyboardKey.Up)]
    [InlineData(KeyAction.Jump, KeyboardKey.Escape)]
    [InlineData(KeyAction.WalkRight, KeyboardKey.F12)]
    [InlineData(KeyAction.Pause, KeyboardKey.Tab)]
    [InlineData(KeyAction.Pause, KeyboardKey.Null)]
    public void Keys_with_a_fixed_meaning_are_refused(KeyAction action, KeyboardKey key)
    {
        var (_, keys) = Fresh();
        var before = keys[action];
        Assert.False(keys.Bind(action, key));
        Assert.Equal(before, keys[action]);
    }

    /// <summary>
    /// 257 is Raylib's code for Enter, a real key but a refused one, so a test of the number's
    /// range alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(257)]
    [InlineData(99999)]
    public void A_stored_key_that_cannot_be_one_reads_as_the_default(int stored)
    {
        var (store, keys) = Fresh();
        // Stored after the bindings were built, so the value has to be judged when the key is
        // read.
        store.SetInt("options.keyWalkLeft", stored);
        Assert.Equal(KeyboardKey.A, keys.WalkLeft);
    }

    [Fact]
    public void Two_actions_stored_on_one_key_leave_it_to_the_first()
    {
        var (store, keys) = Fresh();
        store.SetInt("options.keyWalkLeft", (int)KeyboardKey.J);
        // WalkLeft keeps J, and Jump reads as its default W although J is still what the store
        // holds for it.
        store.SetInt("options.keyJump", (int)KeyboardKey.J);
        Assert.Equal((KeyboardKey.J, KeyboardKey.W), (keys.WalkLeft, keys.Jump));
    }
}
