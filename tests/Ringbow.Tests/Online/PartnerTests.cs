/*
 * Plays two or three simulated computers in one OnlineRig and compares what each shows of the
 * others with what the owner itself holds. A test creates a room on A, joins B, acts on one
 * computer through its archer, buttons or position, then waits with rig.Must until the other has
 * heard of it. The helpers at the top read the texts, widgets and archer components of a given
 * computer. Creation order matters throughout: A is the host, while the player who finds a partner
 * on arrival runs the waves.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Platform.Physics;

namespace Ringbow.Tests.Online;

/// <summary>What two players are told of each other: waiting, arrivals and departures, the partner's health, coins and whereabouts.</summary>
public class PartnerTests
{
    private static script_playerTudo Own(Computer c) => c.Own!.GetComponent<script_playerTudo>()!;

    /// <summary>
    /// The owner's archer as the other computer holds it. It exists there only once the spawn has
    /// arrived, so tests first wait for ArcherOf or for the partner's panel.
    /// </summary>
    private static script_playerTudo CopyOf(Computer on, Computer owner) => on.ArcherOf(owner)!.GetComponent<script_playerTudo>()!;

    private static string Waiting(Computer c) => c.Text("txt_espera");

    private static string Banner(Computer c) => c.Text("txt_avisoParceiro");

    // Shown or hidden, the widget of that name.
    private static SceneObject Named(Computer c, string name) => c.World.Objects.Last(o => o.Name == name && !o.IsDestroyed);

    private static script_parceiroHud Hud(Computer c) => c.World.Find("obj_parceiroHud")!.GetComponent<script_parceiroHud>()!;

    [Fact]
    public void The_creator_alone_is_told_it_waits_with_the_rooms_name_until_the_partner_joins()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala 1");
        rig.Seconds(0.2);
        Assert.Equal("Waiting for a second player to join room \"sala 1\"", Waiting(a));
        Assert.Equal("", Banner(a));

        var b = rig.Joins("B", "sala 1");
        // Joining reaches A over the network, so the test polls for the change before it reads the
        // banner.
        rig.Must(() => Waiting(a) == "", "A's waiting line gone");
        Assert.Equal("Your partner joined the room", Banner(a));
        rig.Seconds(0.2);
        Assert.Equal("", Waiting(b));
        Assert.Equal("", Banner(b));

        // The banner stays three seconds.
        rig.Seconds(2.4);
        Assert.Equal("Your partner joined the room", Banner(a));
        // So far 0.2 + 2.4 = 2.6 seconds have passed since the join was seen, inside the three;
        // 0.6 more makes 3.2, past them.
        rig.Seconds(0.6);
        Assert.Equal("", Banner(a));
    }

    /// <summary>
    /// The first value picks the way B leaves in the switch below, the second is the banner A must
    /// then show. A new way needs its own case there, since an unknown one falls to the default and
    /// presses the back button.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        { "death", "Your partner's archer fell" },
        { "fall", "Your partner fell off the ring" },
        { "back", "Your partner left the room" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_partner_who_goes_is_told_and_the_one_left_hears_who_joins_next_starts_the_waves(string way, string banner)
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala");
        var b = rig.Joins("B", "sala");
        rig.Must(() => a.ArcherOf(b) is not null && Waiting(a) == "", "B's archer on A");
        rig.Seconds(0.3);

        switch (way)
        {
            // A hit of 1000 is far above the starting health of 100, so one is enough.
            case "death": Own(b).DanoTomar(1000); break;
            // Moves B's archer well below the ring's ground, so the run ends by falling and not by
            // damage.
            case "fall": b.Own!.Transform.Position = new Vector3(-16f, -25f, 0f); break;
            default: b.Press("btn_voltar"); break;
        }
        // Both the player list and the archer are awaited, as the two need not change in the same
        // frame.
        rig.Must(() => a.Client.Players.Count == 1 && a.ArcherOf(b) is null, "B gone from A's room");
        // One more frame, so the texts are read after an update that has seen B gone.
        rig.Step();
        Assert.Equal(banner, Banner(a));
        // A created the room, so it sends no waves: the next player to join does.
        Assert.Equal("Your partner left: no more waves. A player who joins room \"sala\" starts them again", Waiting(a));
        Assert.Equal(0, a.World.CallsRefused);

        // A third player joins the same room: its director starts the waves and places the chests, and the line goes.
        var c = rig.Joins("C", "sala");
        rig.Must(() => Waiting(a) == "" && a.ArcherOf(c) is not null, "C in A's level");
        Assert.Equal("Your partner joined the room", Banner(a));
        Assert.True(c.World.Find("prefab_obj_admGame")!.GetComponent<script_admGameOn>()!.RunsWaves);
        Assert.NotEmpty(c.World.FindAllWithTag("Spawn"));
        // C places the chests in its own world first; A gets them over the network, hence the
        // wait.
        rig.Must(() => a.World.FindAllWithTag("Bau").Length == 5, "C's chests on A");
    }

    /// <summary>
    /// The mirror of the test above: B joined second and so runs the waves, and here it is the
    /// creator who leaves. The waiting line therefore promises that these waves go on instead of
    /// saying they have stopped.
    /// </summary>
    [Fact]
    public void The_one_who_sends_the_waves_and_stays_is_told_the_waves_go_on()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala");
        var b = rig.Joins("B", "sala");
        rig.Must(() => b.ArcherOf(a) is not null, "A's archer on B");
        a.Press("btn_voltar");
        rig.Must(() => b.Client.Players.Count == 1, "A gone from B's room");
        rig.Step();
        Assert.Equal("Your partner left the room", Banner(b));
        Assert.Equal("Your partner left. A player who joins room \"sala\" fights these waves with you", Waiting(b));
    }

    [Fact]
    public void The_partners_panel_shows_the_health_and_coins_its_own_hud_shows()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala");
        var b = rig.Joins("B", "sala");
        // Named is used because the panel starts hidden; being active on both sides means each has
        // heard its partner's numbers.
        rig.Must(() => Named(a, "hud_parceiro").ActiveSelf && Named(b, "hud_parceiro").ActiveSelf, "both panels up");
        Assert.Equal(("100/100", "$ 5000"), (a.Text("txt_parceiroVida"), a.Text("txt_parceiroDinheiro")));

        // B is hit and pays for a chest; a health item raises its maximum.
        Own(b).DanoTomar(28);
        // 5000 - 25 = 4975 coins, checked below on A's panel.
        Own(b).DinheiroTextAtt(-25);
        // Raises the full health from 100 to 110, so the panel has to follow the maximum as well
        // as the current value.
        Own(b).vidaMaxExtra += 10f;
        // Compares A's panel with B's own HUD, not with fixed numbers, because regeneration may
        // change B's health while the word travels.
        rig.Must(() => a.Text("txt_parceiroVida") == b.Text("txt_vida") && a.Text("txt_parceiroDinheiro") == b.Text("txt_dinheiro"), "B's numbers on A's panel");
        // 72 after the hit, or a point more once a regeneration tick came in between.
        Assert.Contains(a.Text("txt_parceiroVida"), new[] { "72/110", "73/110" });
        Assert.Equal("$ 4975", a.Text("txt_parceiroDinheiro"));
        var copy = CopyOf(a, b);
        Assert.Equal((Own(b).vidaAtual, Own(b).MaxHealth, Own(b).dinheiro), (copy.vidaAtual, copy.MaxHealth, copy.dinheiro));
        // The bar is scaled by health over maximum: 72 of 110 gives about 0.655. The divisor is
        // the raised maximum, so a bar still measured against 100 would fail.
        Assert.Equal(copy.vidaAtual / 110f, a.World.Find("img_parceiroBarraFrente")!.Transform.LocalScale.X, 3);

        // The copy does not regenerate by itself: it follows its owner, whose regeneration it hears.
        float heard = copy.vidaAtual;
        // Long enough for at least one regeneration tick on B to happen and reach A.
        rig.Seconds(1.2);
        Assert.True(copy.vidaAtual > heard, "the owner's regeneration reaches the copy");
        Assert.Equal(Own(b).vidaAtual, copy.vidaAtual, 3);
        Assert.Equal(0, a.World.CallsRefused + b.World.CallsRefused);
        Assert.Equal((0, 0), (a.World.ErrorCount, b.World.ErrorCount));
    }

    [Fact]
    public void A_partner_arriving_later_hears_how_the_other_archer_stands()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala");
        // Hurt before B is in the room, so B cannot have heard of this hit when it happened; the
        // state has to reach it on arrival.
        Own(a).DanoTomar(40);
        rig.Seconds(0.5);
        var b = rig.Joins("B", "sala");
        rig.Must(() => Named(b, "hud_parceiro").ActiveSelf, "B's panel up");
        // The two texts are compared with each other, not with 60/100, since A may have
        // regenerated in the meantime.
        Assert.Equal(a.Text("txt_vida"), b.Text("txt_parceiroVida"));
        Assert.Equal(Own(a).vidaAtual, CopyOf(b, a).vidaAtual, 3);
    }

    [Fact]
    public void Each_archer_starts_on_its_own_point_of_the_front_leg_clear_of_the_gap()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala");
        var b = rig.Joins("B", "sala");
        rig.Must(() => a.ArcherOf(b) is not null, "B's archer on A");
        // Lets both archers settle on the ground before their heights are measured.
        rig.Seconds(0.5);
        Vector3 pa = a.Own!.Transform.Position, pb = b.Own!.Transform.Position;
        Assert.Equal(scene_gameOn_01.StartAlong, pa.X, 2);
        Assert.Equal(scene_gameOn_01.StartAlong + LevelKit.PartnerStartGap, pb.X, 2);
        foreach (var p in new[] { pa, pb })
        {
            Assert.Equal(0f, p.Z, 3);
            Assert.InRange(p.Y, -0.1f, 0.2f); // standing on the leg's ground, not in its gap at 3..5
        }
    }

    [Fact]
    public void The_arrow_points_the_short_way_round_the_ring_to_a_partner_out_of_sight()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala");
        var b = rig.Joins("B", "sala");
        rig.Must(() => a.ArcherOf(b) is not null, "B's archer on A");
        // Fetched once while the arrow is still hidden, which Named allows, and read again for
        // every place.
        var seta = Named(a, "img_parceiroSeta");

        // In sight on the same leg: no arrow.
        rig.Seconds(0.5);
        Assert.False(seta.ActiveSelf);

        (Vector3 At, float Sign)[] places =
        [
            (new Vector3(18f, 0.05f, 0f), 1f),     // far right on the front leg, off the screen
            (new Vector3(20f, 0.05f, 10f), 1f),    // round the right corner
            (new Vector3(-20f, 0.05f, 12f), -1f),  // round the left corner
            (new Vector3(-8f, 0.05f, 40f), -1f),   // the back leg, nearer going left
        ];
        foreach (var (at, sign) in places)
        {
            var body = b.Own!.GetComponent<Rigidbody>()!;
            // Every poll puts B back and stops it, with gravity off, because the archer would
            // otherwise drift from the place while A's copy is still catching up. The wait ends
            // once the arrow is up and the copy is within 0.3 of the target.
            rig.Must(() =>
            {
                body.UseGravity = false;
                body.Velocity = Vector3.Zero;
                b.Own!.Transform.Position = at;
                return seta.ActiveSelf && Vector3.Distance(a.ArcherOf(b)!.Transform.Position, at) < 0.3f;
            }, $"A's arrow for B at {at}");
            rig.Seconds(0.1);
            // The way round, the arrow's mirroring and the side of the screen it sits on must
            // agree. For the place at x -20, z 12 all three signs are -1; a value of zero fails
            // too.
            Assert.Equal(sign, MathF.Sign(Hud(a).PartnerWay()));
            Assert.Equal(sign, MathF.Sign(seta.Transform.LocalScale.X));
            Assert.Equal(sign, MathF.Sign(seta.GetComponent<Ringbow.Platform.UI.UiRect>()!.AnchoredPosition.X));
        }
    }

    [Fact]
    public void Where_both_place_chests_the_hosts_stay_even_when_the_other_arrives_first()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "viagem");
        var b = rig.Joins("B", "viagem");
        rig.Must(() => a.ArcherOf(b) is not null, "B's archer on A");

        // B, not the host, goes on to the second level first and places its chests there.
        foreach (var c in new[] { b, a })
        {
            rig.WalkTo(c, -19f);
            rig.Seconds(0.3);
            rig.Tap(c, "prefab_obj_teleportador");
            rig.Must(() => c.Scene == scene_gameOn_03.Name && c.Own is not null, $"{c} in the second level");
            // Only B is checked: its five must exist before A sets out, or there would be nothing
            // to take back.
            if (c == b) rig.Must(() => b.World.FindAllWithTag("Bau").Length == 5, "B's own chests in the second level");
        }

        // A arrives and places its own; B takes its back: one chest per point, the host's, on both.
        bool HostsOnly(Computer c) => c.World.FindAllWithTag("Bau") is { Length: 5 } all
            && all.All(o => o.GetComponent<NetworkView>()!.OwnerId == a.Client.LocalPlayerId);
        // HostsOnly asks for exactly five, so the moment when both sets lie side by side, ten
        // chests in all, does not pass.
        rig.Must(() => HostsOnly(a) && HostsOnly(b), "the host's five chests alone on both");
        rig.Seconds(0.5);
        // Asked again after half a second, to show the result lasts and was not a passing state.
        Assert.True(HostsOnly(a) && HostsOnly(b));
        Assert.Equal((0, 0), (a.World.ErrorCount, b.World.ErrorCount));
    }

    [Fact]
    public void Cafe_typed_with_a_combining_accent_and_with_a_precomposed_one_is_one_room()
    {
        using var rig = new OnlineRig();
        // Here the accent is a character of its own after a plain e, five characters in all; B
        // types the four-character form. Both must end with the four-character name, or they would
        // be in two rooms.
        var a = rig.Creates("A", "cafe\u0301");
        var b = rig.Joins("B", "caf\u00e9");
        rig.Must(() => a.Client.Players.Count == 2, "both in one room");
        Assert.Equal(("caf\u00e9", "caf\u00e9"), (a.Client.RoomName, b.Client.RoomName));
        Assert.Equal(a.Client.Players, b.Client.Players);
    }
}
