/*
 * Covers the player's health, its regeneration and the money text on a flat level. Most tests set
 * the fields by hand, call one method and read the value and the HUD text straight away; only
 * leaving for the menu and the timed regeneration need frames to run.
 */
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Player;

public class HealthAndMoneyTests
{
    [Theory]
    [InlineData(100, "scene_menu")]
    [InlineData(99, "flat")]
    public void Health_at_zero_leaves_for_the_menu_and_a_tenth_left_does_not(int dano, string scene)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // 100 - 100 leaves nothing, while 99.1 - 99 leaves about a tenth, which is still alive.
        p.vidaAtual = dano == 99 ? 99.1f : 100f;
        p.DanoTomar(dano);
        w.Run(1);
        Assert.Equal(scene, w.ActiveSceneName);
    }

    [Fact]
    public void Regeneration_stops_exactly_at_the_maximum()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // A full step of 0.1 would reach 100.05, so the result has to be cut to the maximum.
        p.vidaAtual = 99.95f;
        p.VidaRegenerar();
        Assert.Equal(100f, p.vidaAtual);
        Assert.Equal("100/100", p.txt_vida.Text);
    }

    [Fact]
    public void Regeneration_ticks_every_second()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.vidaAtual = 50f;
        w.RunSeconds(3f);
        // Three seconds give three steps of 0.1.
        Assert.Equal(50.3f, p.vidaAtual, 3);
        Assert.Equal("50.3/100", p.txt_vida.Text);
    }

    [Fact]
    public void A_higher_maximum_shows_in_the_text_and_the_bar()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.vidaMaxExtra = 10f;
        p.vidaAtual = 100f;
        p.VidaTextAtt();
        Assert.Equal("100/110", p.txt_vida.Text);
        // The bar shows the share of the raised maximum: 100 of 110 is about 0.91 of its starting
        // width.
        Assert.Equal(p.vidaBarraEscalaXIni * 100f / 110f, p.img_vidaBarraFrente.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Many_small_hits_keep_the_general_text_form()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.vidaAtual = 99.8f;
        p.vidaRegenCoef = 0.1f;
        p.VidaRegenerar();
        Assert.Equal("99.9/100", p.txt_vida.Text);
    }

    [Theory]
    [InlineData(-250, "$ 4750")]
    [InlineData(12, "$ 5012")]
    public void Money_changes_show_at_once(int valor, string text)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // The argument is a change, not a new total: from 5000, -250 gives 4750 and 12 gives 5012.
        p.DinheiroTextAtt(valor);
        Assert.Equal(text, p.txt_dinheiro.Text);
    }
}
