/*
 * Checks that stored progress goes to one archer when two are in the level. TwoCopies fills the
 * settings, builds a scene with two owned players and steps it once, and the test then compares
 * the two player scripts and the item slot.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Progress;

public class OnlineRestoreTests
{
    /// <summary>Two archers on one phone: this phone's own (owner 2) and the other player's copy (owner 3).</summary>
    private static World TwoCopies()
    {
        var world = new World(new WorldOptions { Log = new MemoryLog(), RethrowHookErrors = true });
        world.Network = new FakeSession();
        // The settings are in place before the scene loads, because the archers take them up as
        // the level starts.
        world.Settings.SetInt("bencaoSol", 1);
        world.Settings.SetString("itemNome01", "item_vidaMaxMais");
        world.Settings.SetInt("itemQuant01", 2);
        GameContent.Register(world);
        world.RegisterScene("two", w =>
        {
            LevelKit.Director(w);
            LevelKit.Ground(w, 1, -30f, 30f, 0f);
            Templates.CameraRig.Build(w);
            foreach (var (owner, x) in new[] { (2, 0f), (3, 2f) })
            {
                var p = Templates.Player.Build(w);
                p.Name = "player" + owner;
                p.Transform.Position = new Vector3(x, 0.05f, 0f);
                // The owner is set while the scene is being built, so it is known before the first
                // step runs.
                p.GetComponent<NetworkView>()!.OwnerId = owner;
            }
        });
        world.LoadSceneNow("two");
        world.Run(1);
        return world;
    }

    [Fact]
    public void Only_the_phones_own_archer_takes_the_stored_progress()
    {
        var w = TwoCopies();
        var own = w.Find("player2")!.GetComponent<script_playerTudo>()!;
        var other = w.Find("player3")!.GetComponent<script_playerTudo>()!;

        // Two stored life items at 10 each make 20 for the own archer, and the other stays at
        // zero.
        Assert.Equal((20f, true), (own.vidaMaxExtra, own.bencaoSol));
        Assert.Equal((0f, false), (other.vidaMaxExtra, other.bencaoSol));
        // The slot is looked up in the world and not on a player, so a count of 2 also shows that
        // the second archer added nothing to it.
        var slot = w.Find("img_itemCaixa01")!.GetComponent<script_itemCaixaTudo>()!;
        Assert.Equal(("item_vidaMaxMais", 2), (slot.itemContido, slot.itemQuant));
    }
}
