using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Bosses;

public class TractorTests
{
    private static (World W, script_chefaoTratorTudo Tractor) Level()
    {
        var w = GameWorlds.New(scene_gameBossOff_02.Name);
        w.Run(2);
        var tractor = w.FindWithTag("Chefao")!.GetComponent<script_chefaoTratorTudo>()!;
        return (w, tractor);
    }

    private static SceneObject Pa(World w) => w.FindWithTag("TratorPa")!;

    [Fact]
    public void The_second_boss_level_holds_the_tractor_with_a_full_bar_and_a_teleporter_to_the_mech_level()
    {
        var (w, tractor) = Level();
        Assert.Equal(1000f, tractor.vidaAtual);
        Assert.Equal("1000/1000", w.HudText("txt_chefaoVida"));
        Assert.Same(tractor.Object, Pa(w).Transform.Parent!.Object);
        var t = Assert.Single(w.FindAllWithTag("Teleportador"));
        Assert.Equal(scene_gameMecOff.Name, t.GetComponent<script_teleportadorTudo>()!.cenaProx);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(4f, true)]
    [InlineData(7f, false)]
    [InlineData(10f, true)]
    public void The_shovel_goes_up_and_down_every_three_seconds(float seconds, bool up)
    {
        var (w, _) = Level();
        w.RunSeconds(seconds - 2 * TestWorlds.Dt);
        var pa = Pa(w);
        Assert.Equal(up, pa.GetComponent<SpriteAnimator>()!.GetBool("_sobe"));
        var s = pa.GetComponent<script_tratorPaTudo>()!;
        Assert.Equal(up ? s.posicaoCima : s.posicaoBaixo, pa.Transform.LocalPosition);
    }

    [Fact]
    public void A_hit_of_ten_shows_990()
    {
        var (w, tractor) = Level();
        tractor.DanoTomar(10, false);
        Assert.Equal("990/1000", w.HudText("txt_chefaoVida"));
        Assert.Equal(0.99f, w.Find("img_chefaoVidaBarraFrente")!.Transform.LocalScale.X, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Its_death_grants_the_thunder_offline_only(bool online)
    {
        var (w, tractor) = Level();
        var session = new BossKit.OnlineSession();
        if (online) w.Network = session;
        tractor.DanoTomar(1200, online);
        tractor.DanoTomar(10, online);
        Assert.Equal("0/1000", w.HudText("txt_chefaoVida"));
        w.Run(1);
        Assert.True(tractor.Object.IsDestroyed);
        Assert.Equal(online ? 1 : 0, session.Despawned.Count);
        Assert.Equal(!online, w.Player().bencaoTrovao);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(3.5f, true)]
    public void An_arrow_is_thrown_back_by_the_lowered_shovel_and_reaches_the_tractor_under_the_raised_one(float seconds, bool up)
    {
        var (w, tractor) = Level();
        w.RunSeconds(seconds);
        var arrow = BossKit.Arrow(w, tractor.Transform.Position + new Vector3(-7f, 1.2f, 0f), 25);
        w.RunSeconds(0.4f);
        Assert.Equal(up ? 975f : 1000f, tractor.vidaAtual);
        Assert.Equal(!up, arrow.semDono);
        if (!up) Assert.True(arrow.GetComponent<Ringbow.Platform.Physics.Rigidbody>()!.Velocity.X < 0f);
    }
}
