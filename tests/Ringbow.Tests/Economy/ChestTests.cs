/*
 * Checks chests from spawn to purchase: what a roll makes of one, how it lands, which one a tap
 * buys and when spawn points drop and vanish. Most tests set up a shop with chests at given X
 * positions, walk the player with PlayerTo and tap. What ties these steps together is the player's
 * bauColidindo, the chest in reach: entering a chest's zone sets it, leaving clears it, and a
 * purchase acts on it. The order of moves therefore decides the outcome.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Physics;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.Audio;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Economy;

public class ChestTests
{
    /// <summary>
    /// The rolls sit on both sides of each limit: up to 60 is comum at 10, 61 to 90 raro at 25, and
    /// from 91 lendario at 50.
    /// </summary>
    [Theory]
    [InlineData(1, "comum", 10)]
    [InlineData(60, "comum", 10)]
    [InlineData(61, "raro", 25)]
    [InlineData(90, "raro", 25)]
    [InlineData(91, "lendario", 50)]
    [InlineData(100, "lendario", 50)]
    public void A_roll_sets_rarity_price_tint_and_label(int roll, string tipo, int preco)
    {
        var w = TestWorlds.New(_ => { });
        var bau = w.Instantiate(EconomyTemplates.Chest, Vector3.Zero).Bau();
        bau.BauSet(roll);
        Assert.Equal(tipo, bau.bauTipo);
        Assert.Equal(preco, bau.bauPreco);
        var tint = tipo switch { "raro" => new Rgba(0, 1, 0, 1), "lendario" => new Rgba(1, 0, 0, 1), _ => Rgba.White };
        Assert.Equal(tint, bau.spr_bauComum!.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(preco.ToString(), bau.txt_preco.GetComponent<WorldText>()!.Text);
        // The price label is filled in at once but stays hidden until a player comes near.
        Assert.False(bau.txt_preco.ActiveSelf);
    }

    [Fact]
    public void A_dropped_chest_lands_and_players_walk_through_it()
    {
        var w = Shop.WithChests(-4f);
        var chest = w.Chests().Single();
        // Once landed, the chest no longer falls and its box no longer blocks, so players can walk
        // through it.
        Assert.True(chest.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(chest.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.InRange(chest.Transform.Position.Y, -0.1f, 0.05f);
        Assert.Empty(w.FindAllWithTag("SpawnBau"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Money_equal_to_the_price_buys_and_less_does_nothing(int overPrice, bool buys)
    {
        var w = Shop.WithChests(-4f);
        var chest = w.Chests().Single();
        var p = w.Player();
        w.PlayerTo(-3f);
        Assert.Same(chest, p.bauColidindo);
        int price = chest.Bau().bauPreco;
        // Sets the money relative to the price, whatever the chest rolled. At a price of 10, an
        // overPrice of 0 gives 10, which buys and leaves 0; -1 gives 9, which must stay 9.
        p.dinheiro = price + overPrice;

        w.TapOn(chest);

        var items = w.FindAllWithTag("Item");
        if (buys)
        {
            Assert.Equal(0, p.dinheiro);
            Assert.Equal("$ 0", p.txt_dinheiro.Text);
            Assert.True(chest.IsDestroyed);
            // The reference has to go with the chest, or the player would go on holding a
            // destroyed object.
            Assert.Null(p.bauColidindo);
            var item = Assert.Single(items).GetComponent<script_itemTudo>()!;
            Assert.NotEqual("", item.itemNome);
            // Feedback: the price paid flashes and the chest sound plays.
            var pop = w.Find("prefab_obj_bauPop")!;
            Assert.Equal("-" + price, pop.GetComponent<WorldText>()!.Text);
            Assert.Equal(1, pop.Transform.Find("sfx_pop")!.Object.GetComponent<AudioPlayer>()!.PlayCount);
        }
        else
        {
            Assert.Equal(price - 1, p.dinheiro);
            Assert.False(chest.IsDestroyed);
            // A refused purchase changes nothing: the chest stays in reach with its price showing,
            // so the player can try again with more money.
            Assert.Same(chest, p.bauColidindo);
            Assert.True(chest.Bau().txt_preco.ActiveSelf);
            Assert.Empty(items);
            Assert.Null(w.Find("prefab_obj_bauPop"));
        }
    }

    [Fact]
    public void A_tap_with_no_chest_in_reach_buys_nothing()
    {
        var w = Shop.WithChests(-8f);
        var chest = w.Chests().Single();
        int money = w.Player().dinheiro;
        // The player has not been moved, so the chest at -8 is out of reach. Tapping it is not
        // enough, since the purchase needs a chest in bauColidindo.
        w.TapOn(chest);
        Assert.False(chest.IsDestroyed);
        Assert.Equal(money, w.Player().dinheiro);
    }

    // Chest A at -4 and B at -7: their proximity zones overlap between about -5.8 and -5.2.
    [Fact]
    public void Of_two_overlapping_chests_a_tap_buys_the_last_one_entered_whichever_was_tapped()
    {
        var w = Shop.WithChests(-4f, -7f);
        var (a, b) = (w.Chests()[0], w.Chests()[1]);
        var p = w.Player();
        // Enters A's zone first and then B's, without leaving A's. The later entry replaces the
        // earlier one, so B is the chest in reach.
        w.PlayerTo(-3f);
        w.PlayerTo(-5.5f);
        Assert.Same(b, p.bauColidindo);
        int money = p.dinheiro;

        w.TapOn(a);

        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);
        // The price can still be read after the purchase, because destroying the chest leaves the
        // fields of its script as they were.
        Assert.Equal(money - b.Bau().bauPreco, p.dinheiro);
    }

    [Fact]
    public void Leaving_either_overlapping_zone_forgets_the_chest_until_one_is_entered_again()
    {
        var w = Shop.WithChests(-4f, -7f);
        var (a, b) = (w.Chests()[0], w.Chests()[1]);
        var p = w.Player();
        w.PlayerTo(-3f);
        w.PlayerTo(-5.5f);
        w.PlayerTo(-5f); // out of B's zone, still inside A's
        // Leaving a zone clears the reference without looking for another zone the player still
        // stands in. A comes back only with a new entry, hence the walk out to 0 and back to -3
        // below.
        Assert.Null(p.bauColidindo);
        Assert.False(b.Bau().txt_preco.ActiveSelf);

        w.TapOn(a);
        Assert.False(a.IsDestroyed);

        w.PlayerTo(0f);
        w.PlayerTo(-3f);
        Assert.Same(a, p.bauColidindo);
        Assert.True(a.Bau().txt_preco.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_landed_box_keeps_the_chest_in_reach_and_leaving_the_zone_forgets_it()
    {
        var w = Shop.WithChests(-4f);
        var chest = w.Chests().Single();
        var p = w.Player();
        w.PlayerTo(-4f); // inside the box and the zone
        w.PlayerTo(-2.8f); // out of the box, inside the zone
        // The chest has two areas, its landed box and the wider zone. Leaving the box must not
        // count as leaving the zone, or the price would vanish while the player is still near.
        Assert.Same(chest, p.bauColidindo);
        Assert.True(chest.Bau().txt_preco.ActiveSelf);
        w.PlayerTo(0f);
        Assert.Null(p.bauColidindo);
        Assert.False(chest.Bau().txt_preco.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chest_spawn_point_drops_one_chest_where_it_stands_and_goes_half_a_second_later(bool online)
    {
        var w = TestWorlds.New(_ => { });
        GameContent.Register(w);
        var net = new FakeSession();
        // The fake session records what is spawned over the network. Online the chest must be in
        // that list once; offline the list must stay empty although the chest exists.
        if (online) w.Network = net;
        var point = ChestSpawns.Point(w, 2, 12f);
        point.GetComponent<script_spawnBauTudo>()!.SpawnarBau(online);
        point.GetComponent<script_spawnBauTudo>()!.Destruir();

        var chest = Assert.Single(w.FindAllWithTag("Bau"));
        Assert.Equal(point.Transform.Position, chest.Transform.Position);
        Assert.True(MathX.SameRotation(point.Transform.Rotation, chest.Transform.Rotation));
        Assert.Equal(online ? new[] { "prefab_obj_bau" } : Array.Empty<string>(), net.Spawns.Select(s => s.Name).ToArray());
        // Checks just before and just after the half second: the point is there at 0.45 s and gone
        // at 0.55 s, while the chest stays.
        w.RunSeconds(0.45f);
        Assert.False(point.IsDestroyed);
        w.RunSeconds(0.1f);
        Assert.True(point.IsDestroyed);
        Assert.False(chest.IsDestroyed);
    }

    [Theory]
    [InlineData("scene_gameOff_01")]
    [InlineData("scene_gameOff_02")]
    [InlineData("scene_gameOff_03")]
    public void Each_level_start_drops_one_chest_per_spawn_point_once(string scene)
    {
        var w = GameWorlds.New(scene);
        // After one step the chests have been dropped but the points are still there, so the two
        // can be counted side by side.
        w.Run(1);
        int points = w.FindAllWithTag("SpawnBau").Length;
        Assert.Equal(5, points);
        Assert.Equal(points, w.FindAllWithTag("Bau").Length);

        // Enough health to outlive six seconds in a real level, so that the player's death can't
        // disturb the count.
        w.Player().vidaAtual = 1e6f;
        w.RunSeconds(6f);
        Assert.Empty(w.FindAllWithTag("SpawnBau"));
        var chests = w.FindAllWithTag("Bau");
        // The same count after the points are gone shows that none of them dropped a second chest.
        Assert.Equal(points, chests.Length);
        Assert.All(chests, c => Assert.True(c.GetComponent<Rigidbody>()!.IsKinematic, $"{c} has not landed"));

        // Loading the scene again must destroy the old chests and drop a new set, not add to the
        // old one.
        w.LoadSceneNow(scene);
        w.Run(1);
        Assert.All(chests, c => Assert.True(c.IsDestroyed));
        Assert.Equal(points, w.FindAllWithTag("Bau").Length);
    }
}
