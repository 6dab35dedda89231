using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;
using Ringbow.Tests.Online;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Frontend;

/// <summary>After a death or a fall the menu says how the run ended, the level's clock, the coins and the kills, once.</summary>
public class RunSummaryTests
{
    private static string Text(World w, string name) => w.Find(name)!.GetComponent<UiText>()!.Text;

    public static TheoryData<string, string> Ends => new()
    {
        { "death", "Your archer fell in LEVEL 1" },
        { "fall", "You fell off the ring in LEVEL 1" },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_run_that_ends_in_a_death_or_a_fall_is_summed_up_on_the_menu_once(string way, string headline)
    {
        var w = GameWorlds.New(scene_gameOff_01.Name).WithoutEnemies();
        var p = w.Player();
        w.RunSeconds(2f);
        // Two kill rewards and a chest bought.
        p.DinheiroTextAtt(12);
        p.DinheiroTextAtt(15);
        p.DinheiroTextAtt(-10);
        float clock = w.Find("prefab_obj_admGame")!.GetComponent<script_admGameOff>()!.tempo;
        Assert.True(clock > 1.5f);
        if (way == "death") p.DanoTomar(1000);
        else p.Transform.Position = new Vector3(0f, -25f, 0f);
        w.Run(3);

        Assert.Equal(scene_menu.Name, w.ActiveSceneName);
        Assert.Equal(headline, Text(w, "txt_resumoComo"));
        Assert.Equal($"Time {script_admGameOff.ClockText(clock)}\nCoins $ 5017\nKills 2", Text(w, "txt_resumoNumeros"));

        // The play choices and the credits have the screen to themselves; back on the main buttons it shows again.
        w.Find("btn_jogar")!.GetComponent<UiButton>()!.Click();
        w.Run(1);
        Assert.Null(w.Find("hud_resumo"));
        w.Find("btn_voltar")!.GetComponent<UiButton>()!.Click();
        w.Run(1);
        Assert.NotNull(w.Find("hud_resumo"));

        // Said once: the next visit to the menu is quiet.
        w.LoadScene(scene_menu.Name);
        w.Run(2);
        Assert.Null(w.Find("hud_resumo"));
    }

    [Fact]
    public void Leaving_by_the_back_button_leaves_no_summary()
    {
        var w = GameWorlds.New(scene_gameOff_01.Name).WithoutEnemies();
        w.Find("btn_voltar")!.GetComponent<UiButton>()!.Click();
        w.Run(2);
        Assert.Equal(scene_menu.Name, w.ActiveSceneName);
        Assert.Null(w.Find("hud_resumo"));
    }

    [Fact]
    public void An_online_death_is_summed_up_on_that_players_menu()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala");
        var b = rig.Joins("B", "sala");
        rig.Must(() => a.ArcherOf(b) is not null, "B's archer on A");
        var own = b.Own!.GetComponent<script_playerTudo>()!;
        own.DinheiroTextAtt(10);
        own.DanoTomar(1000);
        rig.Must(() => b.Scene == scene_menu.Name && b.World.Find("txt_resumoComo") is not null, "B's menu with its summary");
        Assert.Equal("Your archer fell in ONLINE 1", Text(b.World, "txt_resumoComo"));
        Assert.EndsWith("\nCoins $ 5010\nKills 1", Text(b.World, "txt_resumoNumeros"));
        Assert.Null(a.World.Find("txt_resumoComo"));
    }
}
