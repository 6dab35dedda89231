/*
 * Checks what a teleport writes to the settings and what a level reads back when it starts: item
 * slots, blessings and the clock. One group of tests plays a flat level, gives the player items
 * and taps the teleporter, then looks at the stored keys and at the level that follows. The other
 * group writes the keys first and starts a level on them. A scene change replaces the player,
 * slots and director, so they have to be looked up again after a teleport.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Storage;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Progress;

public class SavedProgressTests
{
    /// <summary>The flat level with a teleporter three units ahead of the player, leading to the second level.</summary>
    private static World WithTeleporter(string next = "scene_gameOff_02") =>
        FlatLevel.New(extra: w => Teleporters.Point(w, 1, 3f, next));

    private static void Teleport(World w) => w.TapOn(w.FindWithTag("Teleportador")!);

    /// <summary>
    /// Slots are numbered from 1 to 7, which is why a single 0 in front of the number is enough.
    /// </summary>
    private static script_itemCaixaTudo Slot(World w, int k) =>
        w.Find("img_itemCaixa0" + k)!.GetComponent<script_itemCaixaTudo>()!;

    /// <summary>
    /// Gives an item through both of the player's calls, so that the tests find its effect on the
    /// player as well as its count in a slot.
    /// </summary>
    private static void Take(World w, string item)
    {
        w.Player().ItemVerificar(item);
        w.Player().ItemCaixaAtt(item);
    }

    [Fact]
    public void Teleporting_saves_the_slots_and_the_next_level_replays_them()
    {
        var w = WithTeleporter();
        Take(w, "item_vidaMaxMais");
        // A second item of the same kind raises the count of slot 1 instead of taking another
        // slot, so the next kind lands in slot 2.
        Take(w, "item_vidaMaxMais");
        Take(w, "item_tiroCDMenos");

        Teleport(w);

        var s = w.Settings;
        Assert.Equal(("item_vidaMaxMais", 2), (s.GetString("itemNome01"), s.GetInt("itemQuant01", -1)));
        Assert.Equal(("item_tiroCDMenos", 1), (s.GetString("itemNome02"), s.GetInt("itemQuant02", -1)));
        // The fallbacks "x" and -1 differ from the values expected, so a missing key fails: unused
        // slots have to be written too.
        for (int k = 3; k <= 7; k++)
            Assert.Equal(("", 0), (s.GetString("itemNome0" + k, "x"), s.GetInt("itemQuant0" + k, -1)));

        Assert.Equal("scene_gameOff_02", w.ActiveSceneName);
        var p = w.Player();
        Assert.Equal(20f, p.vidaMaxExtra);
        Assert.Equal(0.1f, p.tiroCDReducao, 5);
        // Two items add 10 each to the base of 100, and the new level starts with health at that
        // raised maximum.
        Assert.Equal(120f, p.vidaAtual);
        Assert.Equal(("item_vidaMaxMais", 2), (Slot(w, 1).itemContido, Slot(w, 1).itemQuant));
        Assert.Equal(("item_tiroCDMenos", 1), (Slot(w, 2).itemContido, Slot(w, 2).itemQuant));
        for (int k = 3; k <= 7; k++) Assert.Equal(("", 0), (Slot(w, k).itemContido, Slot(w, k).itemQuant));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Teleporting_carries_the_blessings(bool trovao, bool sol, bool lua)
    {
        var w = WithTeleporter();
        var p = w.Player();
        (p.bencaoTrovao, p.bencaoSol, p.bencaoLua) = (trovao, sol, lua);

        Teleport(w);

        // Flags are stored as 1 or 0. The fallback of -1 shows that a blessing not held is written
        // as 0, not left out.
        Assert.Equal((trovao ? 1 : 0, sol ? 1 : 0, lua ? 1 : 0),
            (w.Settings.GetInt("bencaoTrovao", -1), w.Settings.GetInt("bencaoSol", -1), w.Settings.GetInt("bencaoLua", -1)));
        p = w.Player();
        Assert.Equal((trovao, sol, lua), (p.bencaoTrovao, p.bencaoSol, p.bencaoLua));
    }

    [Theory]
    [InlineData(true, 93.4f)]
    [InlineData(false, 7f)]
    public void The_clock_is_saved_only_by_the_offline_director(bool offline, float stored)
    {
        var w = WithTeleporter();
        // An older time is stored beforehand, so a disabled director can be seen to leave it
        // alone.
        w.Settings.SetFloat("tempo", 7f);
        var adm = w.Find("prefab_obj_admGame")!.GetComponent<script_admGameOff>()!;
        adm.tempo = 93.4f;
        adm.Enabled = offline;

        Teleport(w);

        Assert.Equal(stored, w.Settings.GetFloat("tempo", -1f));
        Assert.Equal("scene_gameOff_02", w.ActiveSceneName);
        // The next level's director starts from whatever is stored, whether this teleport wrote it
        // or not.
        Assert.Equal(stored, w.Find("prefab_obj_admGame")!.GetComponent<script_admGameOff>()!.tempo);
    }

    private static script_playerTudo StartWith(Action<SettingsStore> stored)
    {
        // The callback fills the settings before the level starts, since the level reads them at
        // its start; the frame after it lets that happen.
        var w = GameWorlds.New(settings: stored);
        w.Run(1);
        return w.Player();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void A_blessing_counts_only_when_stored_as_exactly_one(int stored, bool set)
    {
        var p = StartWith(s =>
        {
            s.SetInt("bencaoTrovao", stored);
            s.SetInt("bencaoSol", stored);
            s.SetInt("bencaoLua", stored);
        });
        Assert.Equal((set, set, set), (p.bencaoTrovao, p.bencaoSol, p.bencaoLua));
    }

    // A count is a number of replays; an absent count reads as one. Without the cap a huge count would
    // replay for hours: the timeout makes that a failure instead of a hang.
    [Theory(Timeout = 30_000)]
    [InlineData(3, 30f, 3)]
    [InlineData(0, 0f, 0)]
    [InlineData(-2, 0f, 0)]
    [InlineData(null, 10f, 1)]
    [InlineData(99, 990f, 99)]
    [InlineData(100, 990f, 99)]
    [InlineData(1_000_000, 990f, 99)]
    [InlineData(int.MaxValue, 990f, 99)]
    public async Task A_stored_count_replays_the_slot_that_many_times_up_to_99(int? count, float extra, int inSlot)
    {
        // Run on another thread and awaited, because the timeout can only fail a test that is
        // waiting.
        var p = await Task.Run(() => StartWith(s =>
        {
            s.SetString("itemNome03", "item_vidaMaxMais");
            // A null count leaves the key out altogether, which is the case that reads as one.
            if (count is int c) s.SetInt("itemQuant03", c);
        }));
        // Each replay adds 10, so 3 gives 30 and anything from 99 upwards gives 990.
        Assert.Equal(extra, p.vidaMaxExtra);
        Assert.Equal(100f + extra, p.vidaAtual);
        // The item was stored under slot 3 but comes back in slot 1: replaying picks it up anew
        // and fills the first free slot.
        var slot = Slot(p.World, 1);
        Assert.Equal((inSlot > 0 ? "item_vidaMaxMais" : "", inSlot), (slot.itemContido, slot.itemQuant));
    }

    [Fact]
    public void Absent_keys_start_a_level_empty()
    {
        var p = StartWith(_ => { });
        Assert.Equal((false, false, false), (p.bencaoTrovao, p.bencaoSol, p.bencaoLua));
        Assert.Equal(0f, p.World.Find("prefab_obj_admGame")!.GetComponent<script_admGameOff>()!.tempo);
        Assert.Equal((0f, 0f, 0f), (p.vidaMaxExtra, p.tiroCDReducao, p.moveVelocidadeExtra));
        for (int k = 1; k <= 7; k++) Assert.Equal(("", 0), (Slot(p.World, k).itemContido, Slot(p.World, k).itemQuant));
    }

    [Fact]
    public void A_teleporter_to_no_scene_saves_and_stays()
    {
        var w = WithTeleporter("scene_nowhere");
        Take(w, "item_puloForcaMais");

        Teleport(w);

        Assert.Equal("flat", w.ActiveSceneName);
        // The slots are saved although the scene cannot be loaded; the failure goes to the log and
        // the level goes on.
        Assert.Equal("item_puloForcaMais", w.Settings.GetString("itemNome01"));
        Assert.Contains(((MemoryLog)w.Log).Lines, l => l.Contains("scene_nowhere"));
        // Still the effect of one item: staying in the level must not replay the saved slots on
        // top.
        Assert.Equal(2f, w.Player().puloForcaExtra);
    }
}
