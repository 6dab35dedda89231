/*
 * Plays two computers against a real relay on an OnlineRig and checks both ends of a departure:
 * the one that leaves ends at the menu with an OfflineSession, and the one that stays keeps only
 * its own archer. Must steps every computer while it waits, so the waits are also what moves the
 * game on.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform.Network;

namespace Ringbow.Tests.Online;

/// <summary>However an archer leaves the level, its computer leaves the room, and the partner keeps no ghost of it.</summary>
public class LeavingTests
{
    public static TheoryData<string> Ways => new() { "death", "fall", "back" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Leaving_the_level_any_way_leaves_the_room_and_the_partner_loses_the_archer(string way)
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala");
        var b = rig.Joins("B", "sala");
        rig.Must(() => a.ArcherOf(b) is not null, "B's archer on A");

        var own = b.Own!;
        switch (way)
        {
            case "death": own.GetComponent<script_playerTudo>()!.DanoTomar(1000); break;
            case "fall": own.Transform.Position = new Vector3(-16f, -25f, 0f); break;
            default: b.Press("btn_voltar"); break;
        }
        rig.Must(() => b.Scene == scene_menu.Name, "B at the menu");
        Assert.IsType<OfflineSession>(b.World.Network);
        Assert.False(b.Client.IsOnline);
        // Waited for separately, since A learns of the leaving over the network; the one archer
        // and one player left are A's own.
        rig.Must(() => a.Archers.Length == 1 && a.Client.Players.Count == 1, "B gone from A's room");
        Assert.True(a.Own is not null);
    }

    [Fact]
    public void A_connection_lost_in_play_returns_to_the_menu_which_says_so()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "sala");
        rig.Relay.Dispose();
        rig.Must(() => a.Scene == scene_menu.Name, "A back at the menu", 8);
        // One more frame, as InLobby gives the lobby, so the menu's start hooks have run before
        // its text is read.
        rig.Step();
        Assert.StartsWith("The connection was lost", a.Text("txt_aviso"));
        Assert.IsType<OfflineSession>(a.World.Network);

        // Said once: the next visit to the menu is quiet.
        a.World.LoadScene(scene_menu.Name);
        rig.Seconds(0.05);
        Assert.Null(a.World.Find("txt_aviso"));
    }
}
