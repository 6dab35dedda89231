/*
 * Checks the player's health, its regeneration, the text and bar that show it, and the money text.
 * The tests set the health fields directly, call the method that changes or shows them, and read
 * the label or the field back. Regeneration adds 0.1 a second, so the numbers often sit just
 * beside a whole one, where rounding matters.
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
        // The hit of 99 leaves 0.1 and the player stays; the hit of 100 leaves exactly 0.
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
        // A tick of 0.1 would give 100.05, so the result has to be cut to the maximum.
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
        // Three ticks of 0.1 in three seconds; the text rounds 50.3 up to 51.
        Assert.Equal(50.3f, p.vidaAtual, 3);
        Assert.Equal("51/100", p.txt_vida.Text);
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
        // The bar keeps its starting scale as the full width and shrinks by health over maximum,
        // here 100/110.
        Assert.Equal(p.vidaBarraEscalaXIni * 100f / 110f, p.img_vidaBarraFrente.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_health_short_of_full_reads_the_whole_number_above_it()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.vidaAtual = 99.8f;
        p.vidaRegenCoef = 0.1f;
        p.VidaRegenerar();
        Assert.Equal("100/100", p.txt_vida.Text);
    }

    [Theory]
    [InlineData(71.89999f, 100f, "72/100")]
    [InlineData(14.39997f, 100f, "15/100")]
    [InlineData(72.00001f, 100f, "72/100")]
    [InlineData(71.99999f, 100f, "72/100")]
    [InlineData(72.01f, 100f, "73/100")]
    [InlineData(0.5f, 100f, "1/100")]
    [InlineData(0.0001f, 100f, "1/100")]
    [InlineData(100f, 110.00001f, "100/110")]
    [InlineData(0f, 100f, "0/100")]
    [InlineData(-7f, 100f, "0/100")]
    public void The_health_text_shows_whole_numbers_rounded_up_while_the_archer_lives(float vida, float max, string text)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.vidaMaxExtra = max - p.vidaMaxBase;
        p.vidaAtual = vida;
        // Rounding up forgives a tiny excess: 72.00001 reads 72, but 72.01 reads 73. The same
        // forgiveness must not turn 0.0001 into 0, since the archer still lives, and a health
        // below zero reads 0.
        p.VidaTextAtt();
        Assert.Equal(text, p.txt_vida.Text);
    }

    [Fact]
    public void Hits_and_regeneration_never_show_a_fraction_nor_0_while_the_archer_lives()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // The two hits leave 1 of 100. Forty ticks then climb to about 5, passing several whole
        // numbers where float drift could show.
        p.DanoTomar(28);
        p.DanoTomar(71);
        for (int tick = 0; tick < 40; tick++)
        {
            string[] parts = p.txt_vida.Text.Split('/');
            // Parsing as an integer also fails the test if the text ever holds a fraction.
            int shown = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            // Up to the next whole number, a drift of a thousandth aside.
            Assert.True(shown >= 1 && shown - p.vidaAtual is > -1e-3f and < 1f, $"{p.vidaAtual} reads {p.txt_vida.Text}");
            Assert.Equal("100", parts[1]);
            p.VidaRegenerar();
        }
        Assert.Equal("flat", w.ActiveSceneName);
    }

    [Theory]
    [InlineData(-250, "$ 4750")]
    [InlineData(12, "$ 5012")]
    public void Money_changes_show_at_once(int valor, string text)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // The argument is a change, not a new total: 5000 - 250 gives 4750. No frame runs, so the
        // call itself must rewrite the text.
        p.DinheiroTextAtt(valor);
        Assert.Equal(text, p.txt_dinheiro.Text);
    }
}
