/*
 * Checks the price shown over a chest and the hint that tells a new player how to buy.
 * Shop.WithChests drops the chests and waits for them to land, then PlayerTo moves the archer
 * beside one and runs two frames so the triggers report. The hint tests run one more frame before
 * they read the label.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Economy;

/// <summary>What a player standing at a chest reads: its price over the archer's head, and once how to buy it.</summary>
public class ChestHintTests
{
    [Fact]
    public void The_price_stands_clear_above_the_archer_and_is_a_readable_size_in_an_800x600_window()
    {
        var w = Shop.WithChests(-4f);
        w.Screen.SetPixelSize(800, 600);
        w.PlayerTo(-3.6f);
        var price = w.Chests().Single().Bau().txt_preco;
        Assert.True(price.ActiveInHierarchy);

        var text = price.GetComponent<WorldText>()!;
        var archer = w.Player().GetComponent<Ringbow.Platform.Physics.CapsuleCollider>()!;
        float head = w.Player().Transform.Position.Y + archer.Center.Y + archer.Height / 2;
        Assert.True(price.Transform.Position.Y - text.Height / 2 > head, "the price is behind the archer");

        var camera = w.MainCamera()!;
        // Depth is taken along the camera's forward axis, not as straight-line distance, because
        // the visible height depends on that depth alone.
        float depth = Vector3.Dot(price.Transform.Position - camera.Transform.Position, camera.Transform.Forward);
        // The text's share of the visible height, times the 600 pixel window: where 10 units are
        // visible, text 0.4 high gives 24 pixels, just enough.
        float pixels = text.Height * 600 / camera.VisibleHeightAt(depth);
        Assert.True(pixels >= 24, $"the price is {pixels:F1} pixels tall");
    }

    private static UiText Hint(World w) => w.Find("Canvas")!.GetComponent<ChestHint>()!.txt_dicaBau;

    [Fact]
    public void The_first_chest_reached_says_how_to_buy_it_once()
    {
        var w = Shop.WithChests(-4f, 4f);
        Assert.False(Hint(w).Object.ActiveSelf);
        w.PlayerTo(-3.6f);
        w.Run(1);
        Assert.True(Hint(w).Object.ActiveSelf);
        Assert.Equal("Click the chest to buy it", Hint(w).Text);

        // Walking away ends it; the next chest, or the same one again, says nothing.
        w.PlayerTo(0f);
        w.Run(1);
        Assert.False(Hint(w).Object.ActiveSelf);
        w.PlayerTo(3.6f);
        w.Run(1);
        // Shows that the archer really touches the second chest, so the silent hint is not just a
        // missed contact.
        Assert.Same(w.Chests()[1], w.Player().bauColidindo);
        Assert.False(Hint(w).Object.ActiveSelf);
    }

    [Fact]
    public void The_hint_goes_after_a_few_seconds_at_the_chest()
    {
        var w = Shop.WithChests(-4f);
        w.PlayerTo(-3.6f);
        w.Run(1);
        Assert.True(Hint(w).Object.ActiveSelf);
        w.RunSeconds(ChestHint.Seconds + 0.1f);
        // The archer is still at the chest, so it was the time limit and not walking away that hid
        // the hint.
        Assert.NotNull(w.Player().bauColidindo);
        Assert.False(Hint(w).Object.ActiveSelf);
    }

    [Fact]
    public void A_run_that_has_bought_something_gets_no_hint()
    {
        var w = Shop.WithChests(-4f);
        // An item picture in the first slot stands in for a purchase, so no chest has to be bought
        // here.
        w.Find("img_itemCaixa01")!.GetComponent<UiImage>()!.Sprite = "Sprites/spr_item01";
        w.PlayerTo(-3.6f);
        w.Run(1);
        Assert.NotNull(w.Player().bauColidindo);
        Assert.False(Hint(w).Object.ActiveSelf);
    }
}
