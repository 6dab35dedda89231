/*
 * Covers the mech boss: its comets, the roars it gives as its health falls, and the teleporter
 * that its death reveals. Level loads the scene and runs two frames, and most tests then call
 * DanoTomar directly and read the health, the HUD or the number of roars. A roar sounds at once,
 * but it thins out the stars and birds in the scene a second later, so those tests also move time
 * forward. Comets are checked both as the mech drops them and when placed by hand.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Audio;
using Ringbow.Platform.Physics;
using Ringbow.Platform.UI;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Bosses;

public class MechTests
{
    private static (World W, script_mechPitchTudo Mech) Level()
    {
        var w = GameWorlds.New(scene_gameMecOff.Name);
        w.Run(2);
        var mech = w.FindWithTag("Mec")!.GetComponent<script_mechPitchTudo>()!;
        return (w, mech);
    }

    /// <summary>
    /// Searches the full object list, since the teleporter starts inactive and a search by tag
    /// doesn't return inactive objects.
    /// </summary>
    private static SceneObject Teleporter(World w) => w.Objects.Single(o => o.Tag == "Teleportador");

    /// <summary>
    /// Counts the plays on the mech's own audio player, which stands for the number of roars.
    /// </summary>
    private static int Roars(script_mechPitchTudo mech) => mech.GetComponent<AudioPlayer>()!.PlayCount;

    [Fact]
    public void The_mech_level_holds_the_mech_at_full_health_its_bar_at_the_top_and_a_hidden_teleporter_to_the_menu()
    {
        var (w, mech) = Level();
        Assert.Equal(3000f, mech.vidaAtual);
        Assert.Equal("3000/3000", w.HudText("txt_vidaMec"));
        Assert.NotNull(w.Find("img_vidaBarraAtrasMec"));
        // The bar sits nine tenths of the way from the middle of the screen to its top: at a
        // height of 1000 that is 0.9 * 500 = 450.
        float top = 0.9f * w.Screen.Height / 2;
        Assert.Equal(top, w.Find("img_vidaBarraFrenteMec")!.GetComponent<UiRect>()!.AnchoredPosition.Y, 3);
        var t = Teleporter(w);
        Assert.False(t.ActiveSelf);
        Assert.Empty(w.FindAllWithTag("Teleportador"));
        Assert.Equal("scene_menu", t.GetComponent<script_teleportadorTudo>()!.cenaProx);
        Assert.Equal("Audios/aud_mechFight", w.Find("prefab_obj_admGame")!.GetComponent<AudioPlayer>()!.Clip);
    }

    [Theory]
    [InlineData(4.8f, 0)]
    [InlineData(5.1f, 1)]
    [InlineData(7.1f, 2)]
    [InlineData(9.1f, 3)]
    public void Comets_drop_over_the_player_from_five_seconds_on_every_two(float seconds, int expected)
    {
        var (w, _) = Level();
        int made = 0;
        var seen = new HashSet<SceneObject>();
        // Starts at 2 because Level has already run two frames, so the time is counted from the
        // start of the level. It steps one frame at a time to catch each comet where it appears,
        // before it has fallen far.
        for (int f = 2; f < (int)MathF.Round(seconds / TestWorlds.Dt); f++)
        {
            w.Step(TestWorlds.Dt);
            foreach (var c in w.FindAllWithTag("Cometa"))
            {
                // A comet stays in the scene for many frames; the set makes it count, and be
                // checked, only on the first.
                if (!seen.Add(c)) continue;
                made++;
                var p = w.FindWithTag("Player")!.Transform.Position;
                Assert.InRange(c.Transform.Position.Y, 11f, 12f);
                Assert.Equal(p.X, c.Transform.Position.X, 0.5f);
                Assert.Equal(p.Z, c.Transform.Position.Z, 0.5f);
            }
        }
        Assert.Equal(expected, made);
    }

    /// <summary>
    /// Going below a threshold counts, reaching it doesn't: 500 leaves 2500 and no roar, one more
    /// leaves 2499 and the first. In the third row the hit of 700 takes the health from 2600 to
    /// 1900 and sets off two roars by itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { 500 }, 0)]
    [InlineData(new[] { 500, 1 }, 1)]
    [InlineData(new[] { 400, 700 }, 2)]
    [InlineData(new[] { 1100, 1, 1, 1 }, 2)]
    [InlineData(new[] { 2600, 390, 20 }, 5)]
    public void Each_threshold_roars_once_when_health_first_drops_below_it(int[] hits, int roars)
    {
        var (_, mech) = Level();
        foreach (int d in hits) mech.DanoTomar(d, false);
        Assert.Equal(roars, Roars(mech));
        Assert.Equal(roars, mech.inevitavel.Count(b => b));
        // The flags are set in order from the front, so after two roars the first two are true and
        // the rest false.
        Assert.All(mech.inevitavel.Take(roars), Assert.True);
    }

    [Fact]
    public void A_roar_takes_about_half_the_stars_and_birds_a_second_later()
    {
        var (w, mech) = Level();
        int estrelas = w.FindAllWithTag("Estrela").Length, passaros = w.FindAllWithTag("Passaro").Length;
        // The later ranges mean little for a handful of objects, so the level must hold enough of
        // them first. With 20 stars, between 4 and 16 may remain.
        Assert.True(estrelas >= 20 && passaros >= 8);
        // 501 leaves 2499, just below the first threshold, so a single roar does the thinning.
        mech.DanoTomar(501, false);
        w.RunSeconds(0.9f);
        Assert.Equal(estrelas, w.FindAllWithTag("Estrela").Length);
        Assert.Equal(passaros, w.FindAllWithTag("Passaro").Length);
        w.RunSeconds(0.2f);
        Assert.InRange(w.FindAllWithTag("Estrela").Length, estrelas / 5, estrelas * 4 / 5);
        Assert.InRange(w.FindAllWithTag("Passaro").Length, 0, passaros - 1);
    }

    [Fact]
    public void With_no_star_or_bird_left_a_roar_only_plays_the_sound()
    {
        var (w, mech) = Level();
        foreach (var o in w.FindAllWithTag("Estrela").Concat(w.FindAllWithTag("Passaro"))) w.Destroy(o);
        // Lets the removals take effect before the hit.
        w.Run(1);
        mech.DanoTomar(501, false);
        // Runs past the one-second delay, so an error in the thinning step with nothing to pick
        // from would have reached w.Errors.
        w.RunSeconds(1.2f);
        Assert.Equal(1, Roars(mech));
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Its_death_after_all_five_roars_reveals_the_teleporter_which_lands(bool online)
    {
        var (w, mech) = Level();
        if (online) w.Network = new FakeSession { IsHost = true };
        // 2600 + 390 leaves 10 health, with all five roars given and the mech still alive. The
        // first 20 then kills it, and the second checks that a dead mech doesn't roar again.
        mech.DanoTomar(2600, online);
        mech.DanoTomar(390, online);
        Assert.Equal(5, Roars(mech));
        var t = Teleporter(w);
        Assert.False(t.ActiveSelf);
        mech.DanoTomar(20, online);
        mech.DanoTomar(20, online);
        Assert.Equal(5, Roars(mech));
        // The teleporter appears within the killing call, while the mech itself goes on the next
        // frame.
        Assert.True(t.ActiveSelf);
        w.Run(1);
        Assert.True(mech.Object.IsDestroyed);
        w.RunSeconds(2f);
        // The collider has become a trigger by the time the teleporter has come down.
        Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void A_hit_of_ten_shows_2990_and_shortens_the_bar()
    {
        var (w, mech) = Level();
        // Measured from the scale the bar had at the start, so the check holds whatever that scale
        // is.
        float ini = mech.img_vidaBarraFrenteEscalaXIni;
        mech.DanoTomar(10, false);
        Assert.Equal("2990/3000", w.HudText("txt_vidaMec"));
        Assert.Equal(ini * 2990f / 3000f, w.Find("img_vidaBarraFrenteMec")!.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void An_arrow_reaches_the_mech()
    {
        var (w, mech) = Level();
        BossKit.Arrow(w, mech.Transform.Position + new Vector3(-4f, 2f, 0f), 25);
        w.RunSeconds(0.5f);
        Assert.Equal(2975f, mech.vidaAtual);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_comet_hurts_the_player_it_touches_once_or_breaks_on_the_ground(bool overPlayer)
    {
        var (w, _) = Level();
        var player = w.Player();
        // Regeneration is turned off, or the health could climb again during the 1.5 s and blur
        // the damage.
        player.vidaRegenCoef = 0f;
        float before = player.vidaAtual;
        var at = overPlayer ? player.Transform.Position + new Vector3(0f, 3f, 0f) : new Vector3(0f, 3f, 0f);
        var c = w.Instantiate(MechTemplates.Comet, at, Quaternion.Identity);
        // Ends well before the mech's own first comet at five seconds, so only the placed one can
        // do harm.
        w.RunSeconds(1.5f);
        Assert.True(c.IsDestroyed);
        // Two hits would cost at least 30, so staying within 25 shows that it hurt once.
        if (overPlayer) Assert.InRange(before - player.vidaAtual, 15f, 25f);
        else Assert.Equal(before, player.vidaAtual);
    }

    [Fact]
    public void A_comet_that_touches_nothing_is_gone_after_five_seconds()
    {
        var (w, _) = Level();
        // A comet breaks on whatever it touches, so being there at 4.9 s shows that this one met
        // nothing and that only its age ends it.
        var c = w.Instantiate(MechTemplates.Comet, new Vector3(0f, 30f, 20f), Quaternion.Identity);
        w.RunSeconds(4.9f);
        Assert.False(c.IsDestroyed);
        w.RunSeconds(0.2f);
        Assert.True(c.IsDestroyed);
    }
}
