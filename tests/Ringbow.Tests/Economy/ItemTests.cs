/*
 * Checks items from their roll to their effect: the rarity and look they get from a chest, the
 * pickup, the slots that count them and the stat each one raises. Tests of the roll call
 * ItemTipoSet on a lone item, while the others use a flat level with a player. There an item
 * either falls onto the player, which runs the whole pickup, or its name goes straight to
 * ItemVerificar for the stats or ItemCaixaAtt for the slots, to test one half alone.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Audio;
using Ringbow.Platform.Physics;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Economy;

public class ItemTests
{
    /// <summary>
    /// The names an item of each rarity may get. A rarity allows several, so the test asks whether
    /// the name is in the list and not for a certain one.
    /// </summary>
    private static readonly Dictionary<string, string[]> NamesOf = new()
    {
        ["comum"] = new[] { "item_movimentoVelocidadeMais", "item_vidaMaxMais" },
        ["raro"] = new[] { "item_puloQuantMais", "item_tiroDanoMais" },
        ["lendario"] = new[] { "item_tiroCDMenos", "item_puloForcaMais", "item_tiroProjetilMais" },
    };

    /// <summary>
    /// The limits depend on the chest. A comum chest gives comum up to 85, raro from 86 to 95 and
    /// lendario from 96; a raro chest gives raro up to 90 and lendario from 91; a lendario chest
    /// gives lendario even on a roll of 1.
    /// </summary>
    [Theory]
    [InlineData("comum", 85, "comum", "spr_itemComum")]
    [InlineData("comum", 86, "raro", "spr_itemComum")]
    [InlineData("comum", 95, "raro", "spr_itemComum")]
    [InlineData("comum", 96, "lendario", "spr_itemComum")]
    [InlineData("raro", 90, "raro", "spr_itemRaro")]
    [InlineData("raro", 91, "lendario", "spr_itemRaro")]
    [InlineData("lendario", 1, "lendario", "spr_itemLendario")]
    public void The_item_rarity_comes_from_the_roll_and_its_look_from_the_chest(string bauTipo, int roll, string itemTipo, string look)
    {
        var w = TestWorlds.New(_ => { });
        var o = w.Instantiate(EconomyTemplates.Item, Vector3.Zero);
        var item = o.GetComponent<script_itemTudo>()!;
        item.ItemTipoSet(bauTipo, roll);
        Assert.Equal(itemTipo, item.itemTipo);
        Assert.Contains(item.itemNome, NamesOf[itemTipo]);
        // Filtering by ActiveSelf and asking for a single one also shows that the other two looks
        // are hidden. The look keeps the chest's rarity even when the item is rarer, so it does
        // not give a lucky roll away.
        var shown = new[] { item.spr_itemComum!, item.spr_itemRaro!, item.spr_itemLendario! }.Where(s => s.ActiveSelf);
        Assert.Equal(look, Assert.Single(shown).Name);
    }

    [Fact]
    public void A_chest_of_no_known_rarity_gives_a_nameless_item()
    {
        var w = TestWorlds.New(_ => { });
        var item = w.Instantiate(EconomyTemplates.Item, Vector3.Zero).GetComponent<script_itemTudo>()!;
        // The roll of 50 is a valid one, so it is the unknown chest rarity alone that leaves both
        // strings empty.
        item.ItemTipoSet("", 50);
        Assert.Equal("", item.itemTipo);
        Assert.Equal("", item.itemNome);
    }

    /// <summary>Drops an item with a name onto the player's head and lets it be taken.</summary>
    private static SceneObject Drop(World w, string nome)
    {
        var o = w.Instantiate(EconomyTemplates.Item, w.Player().Transform.Position + new Vector3(0f, 1.9f, 0f));
        // Setting the name directly skips the roll, so the test knows which item the player takes.
        o.GetComponent<script_itemTudo>()!.itemNome = nome;
        w.RunSeconds(2f);
        return o;
    }

    [Fact]
    public void Three_of_one_name_fill_one_slot_and_a_second_name_takes_the_next()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        float vida = p.vidaAtual;
        // Each drop must be taken before the next one falls. The same name then raises the count
        // of slot 1 to 3, and the other name goes to slot 2 with a count of 1.
        for (int i = 0; i < 3; i++) Assert.True(Drop(w, "item_vidaMaxMais").IsDestroyed);
        Drop(w, "item_tiroCDMenos");

        Assert.Equal(("item_vidaMaxMais", 3), (w.Slot(1).itemContido, w.Slot(1).itemQuant));
        Assert.Equal("3", w.Find("txt_itemCaixa01")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Sprites/spr_item02", w.Slot(1).GetComponent<UiImage>()!.Sprite);
        Assert.Equal(("item_tiroCDMenos", 1), (w.Slot(2).itemContido, w.Slot(2).itemQuant));
        Assert.Equal("1", w.Find("txt_itemCaixa02")!.GetComponent<UiText>()!.Text);
        Assert.Equal(("", 0), (w.Slot(3).itemContido, w.Slot(3).itemQuant));
        // Three items of 10 each. The slots only count, so this shows that the pickup raised the
        // stats as well.
        Assert.Equal(30f, p.vidaMaxExtra);
        Assert.Equal(0.1f, p.tiroCDReducao);
        // The maximum rose by 30 but current health did not follow; the margin of 1 leaves room
        // for small changes during the seconds the drops take.
        Assert.True(p.vidaAtual < vida + 1f, "current health is not raised by the item");
    }

    [Fact]
    public void A_pickup_shows_what_was_taken_with_a_sound()
    {
        var w = FlatLevel.New();
        var o = w.Instantiate(EconomyTemplates.Item, w.Player().Transform.Position + new Vector3(0f, 1.9f, 0f));
        o.GetComponent<script_itemTudo>()!.itemNome = "item_tiroProjetilMais";
        SceneObject? pop = null;
        // Steps one at a time and stops as soon as the popup exists. It is gone within a second,
        // so a fixed longer wait could miss it; 120 steps is the limit if none appears.
        for (int i = 0; i < 120 && pop is null; i++)
        {
            w.Step(TestWorlds.Dt);
            pop = w.Find("prefab_obj_itemPop");
        }
        Assert.NotNull(pop);
        w.Step(TestWorlds.Dt);
        Assert.Equal("Sprites/spr_item07", pop!.GetComponent<Ringbow.Platform.Rendering.SpriteRenderer>()!.Sprite);
        Assert.Equal(1, pop.Transform.Find("sfx_pop")!.Object.GetComponent<AudioPlayer>()!.PlayCount);
        w.RunSeconds(1f);
        Assert.True(pop.IsDestroyed);
    }

    [Fact]
    public void An_item_stops_on_the_ground_and_waits_as_a_trigger()
    {
        var w = FlatLevel.New();
        // Away from the player, so that the item reaches the ground instead of being taken on the
        // way.
        var o = w.Instantiate(EconomyTemplates.Item, new Vector3(-4f, 0.5f, 0f));
        w.RunSeconds(2f);
        Assert.False(o.IsDestroyed);
        Assert.True(o.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(o.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.InRange(o.Transform.Position.Y, 0.2f, 0.35f);
        // The item no longer moves, so it is now the player who walks into it; its trigger must
        // still hand it over.
        w.PlayerTo(-4f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void The_extra_jump_item_taken_in_mid_air_gives_a_jump_at_once()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // One step with the stick up uses the only jump. The stick must then go back to zero and
        // the lock run out, or the second push could fail for another reason than a missing jump.
        w.Hold("joyMove", new Vector2(0, 1), 1);
        w.Hold("joyMove", Vector2.Zero, 20); // past the 0.25 s lock, still rising or falling
        Assert.Equal(0f, p.puloQuantAtual);
        Assert.True(p.Transform.Position.Y > 0.5f);

        // The item raises the jumps left as well as the maximum: 0 becomes 1, and the next push
        // uses it up again, so 0 left and a maximum of 2 is the right result.
        p.ItemVerificar("item_puloQuantMais");
        w.Hold("joyMove", new Vector2(0, 1), 1);

        Assert.Equal(0f, p.puloQuantAtual);
        Assert.Equal(2f, p.puloQuantMax);
        // Upward speed of this size so late after the first push shows a new jump and not the rest
        // of the old one.
        Assert.True(p.rb.Velocity.Y > 5f);
    }

    [Theory]
    [InlineData("item_movimentoVelocidadeMais", "moveVelocidadeExtra", 1f)]
    [InlineData("item_vidaMaxMais", "vidaMaxExtra", 10f)]
    [InlineData("item_puloQuantMais", "puloQuantMax,puloQuantAtual", 1f)]
    [InlineData("item_tiroCDMenos", "tiroCDReducao", 0.1f)]
    [InlineData("item_puloForcaMais", "puloForcaExtra", 2f)]
    [InlineData("item_tiroProjetilMais", "tiroExtraQuantMax,tiroExtraQuantAtual", 1f)]
    [InlineData("item_outraCoisa", "", 0f)]
    [InlineData("", "", 0f)]
    public void Each_item_raises_its_stat_and_nothing_else(string nome, string fields, float by)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // Some items raise two stats, so the names are split at the comma. An empty string gives
        // one empty name that matches no stat, so for unknown items every stat has to stay the
        // same.
        var raised = fields.Split(',');
        var before = Stats(p);
        p.ItemVerificar(nome);
        var after = Stats(p);
        foreach (var (k, v) in before)
            Assert.Equal(raised.Contains(k) ? v + by : v, after[k], 4);
    }

    /// <summary>
    /// A copy of the player's numbers to compare before and after an item. A side effect is noticed
    /// only on a stat listed here, so a new stat has to be added. vidaAtual is in it to show that
    /// no item tested this way heals.
    /// </summary>
    private static Dictionary<string, float> Stats(script_playerTudo p) => new()
    {
        ["moveVelocidadeExtra"] = p.moveVelocidadeExtra,
        ["vidaMaxExtra"] = p.vidaMaxExtra,
        ["puloQuantMax"] = p.puloQuantMax,
        ["puloQuantAtual"] = p.puloQuantAtual,
        ["tiroCDReducao"] = p.tiroCDReducao,
        ["puloForcaExtra"] = p.puloForcaExtra,
        ["tiroExtraQuantMax"] = p.tiroExtraQuantMax,
        ["tiroExtraQuantAtual"] = p.tiroExtraQuantAtual,
        ["tiroDanoExtra"] = p.tiroDanoExtra,
        ["vidaAtual"] = p.vidaAtual,
    };

    [Fact]
    public void Two_damage_items_add_between_8_and_16()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.ItemVerificar("item_tiroDanoMais");
        p.ItemVerificar("item_tiroDanoMais");
        // The damage item adds a varying amount, so it is not in the table of fixed raises above,
        // and only the range for two of them is checked.
        Assert.InRange(p.tiroDanoExtra, 8, 16);
    }

    [Theory]
    [InlineData("item_tiroCDMenos", "Sprites/spr_item05")]
    [InlineData("item_puloForcaMais", "Sprites/spr_item06")]
    [InlineData("item_desconhecido", "Sprites/spr_item01")]
    public void A_slot_shows_the_item_picture_or_the_first_one_for_an_unknown_name(string nome, string sprite)
    {
        var w = FlatLevel.New();
        // Fills the slot without touching the stats. An unknown name still takes slot 1 and is
        // kept there as it is; only its picture falls back to spr_item01.
        w.Player().ItemCaixaAtt(nome);
        Assert.Equal(nome, w.Slot(1).itemContido);
        Assert.Equal(sprite, w.Slot(1).GetComponent<UiImage>()!.Sprite);
    }
}
