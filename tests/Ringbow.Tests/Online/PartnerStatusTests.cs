/*
 * Sends the PlayerStatusSetOn remote call to archers in the room that OnlineFlat.Room builds, and
 * checks what the receiving computer keeps of it. Each test goes through Tell, which passes a
 * sender number of the test's choosing, then reads the archer's script_playerTudo component and
 * the world's CallsRefused count. Here the archer named other belongs to player 1, so only calls
 * from sender 1 to it can be applied.
 */
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;

namespace Ringbow.Tests.Online;

/// <summary>The call an archer's owner makes to tell its health and coins: only the owner, only values an archer can have.</summary>
public class PartnerStatusTests
{
    /// <summary>
    /// The method is found by name and its arguments travel as a plain list, so the compiler checks
    /// neither their order nor their types: they must stay vida, max, coins, fim, with the RunEnd
    /// already cast to int.
    /// </summary>
    private static bool Tell(SceneObject archer, int sender, float vida, float max, int coins, int fim)
        => RemoteCalls.Invoke(archer, nameof(script_playerTudo.PlayerStatusSetOn), [vida, max, coins, fim], archer.World.Log, sender);

    [Fact]
    public void The_owners_word_sets_its_archers_copy()
    {
        var (w, _, _, other) = OnlineFlat.Room();
        Assert.True(Tell(other, 1, 42.5f, 120f, 4321, (int)RunEnd.Playing));
        var copy = other.GetComponent<script_playerTudo>()!;
        Assert.Equal((42.5f, 120f, 4321, true), (copy.vidaAtual, copy.MaxHealth, copy.dinheiro, copy.HeardFromOwner));
        Assert.Equal(0, w.CallsRefused);

        // Zero is the lowest health let through, and this second call shows that later words
        // replace earlier ones.
        Assert.True(Tell(other, 1, 0f, 120f, 4321, (int)RunEnd.Fell));
        Assert.Equal(RunEnd.Fell, copy.OwnerRunEnd);
        Assert.Equal(0, w.CallsRefused);
    }

    /// <summary>
    /// Rows start from sender 1, 50 of 100 health, 10 coins and end 0, and spoil one argument, so a
    /// refusal points at that argument. A maximum of 0 also leaves the health above it.
    /// </summary>
    [Theory]
    [InlineData(3, 50f, 100f, 10, 0)]                  // another member speaks for the archer
    [InlineData(0, 50f, 100f, 10, 0)]                  // this computer speaks for the other's archer
    [InlineData(1, float.NaN, 100f, 10, 0)]
    [InlineData(1, 50f, float.PositiveInfinity, 10, 0)]
    [InlineData(1, 50f, 0f, 10, 0)]
    [InlineData(1, 50f, 10_001f, 10, 0)]
    [InlineData(1, -1f, 100f, 10, 0)]
    [InlineData(1, 100.5f, 100f, 10, 0)]
    [InlineData(1, 50f, 100f, -1, 0)]
    [InlineData(1, 50f, 100f, 10, 3)]
    [InlineData(1, 50f, 100f, 10, -1)]
    public void A_word_not_from_the_owner_or_out_of_range_is_refused_counted_and_not_applied(int sender, float vida, float max, int coins, int fim)
    {
        var (w, _, _, other) = OnlineFlat.Room();
        var copy = other.GetComponent<script_playerTudo>()!;
        var before = (copy.vidaAtual, copy.MaxHealth, copy.dinheiro, copy.OwnerRunEnd);
        // The result is dropped on purpose of the count below: exactly 1 shows the call was
        // refused once, and the tuple taken before shows nothing leaked through.
        Tell(other, sender, vida, max, coins, fim);
        Assert.Equal(1, w.CallsRefused);
        Assert.Equal(before, (copy.vidaAtual, copy.MaxHealth, copy.dinheiro, copy.OwnerRunEnd));
        Assert.False(copy.HeardFromOwner);
    }

    [Fact]
    public void Nobody_else_speaks_for_this_computers_own_archer()
    {
        var (w, _, own, _) = OnlineFlat.Room();
        var mine = own.GetComponent<script_playerTudo>()!;
        // Had this word been applied, health would read 5, coins 0, and the run would count as
        // ended by a fall.
        Tell(own, 1, 5f, 100f, 0, (int)RunEnd.Fell);
        Assert.Equal((100f, 5000, 1L), (mine.vidaAtual, mine.dinheiro, w.CallsRefused));
        Assert.Equal("flat", w.ActiveSceneName);
    }

    [Fact]
    public void The_sender_of_a_running_call_is_known_inside_it_and_forgotten_after()
    {
        var (w, _, _, other) = OnlineFlat.Room();
        var view = other.GetComponent<NetworkView>()!;
        Tell(other, 1, 50f, 100f, 10, 0);
        // Read after Invoke has returned: a sender left behind would be 1, the very owner of this
        // archer, and later code could take itself for the owner's call.
        Assert.Equal(0, w.RemoteCallSender);
        Assert.False(view.CallFromOwner);
    }
}
