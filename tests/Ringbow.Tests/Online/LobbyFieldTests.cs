using Ringbow.Game;
using Ringbow.Platform.UI;

namespace Ringbow.Tests.Online;

/// <summary>The lobby's and the loading screen's fields: Enter does what the button under them does; names of up to 64 bytes, emoji too.</summary>
public class LobbyFieldTests
{
    private static void EnterIn(Computer c, string field, string text)
    {
        var f = c.World.Find(field)!.GetComponent<UiInputField>()!;
        f.Text = "";
        f.Type(text);
        // Typed into after a click on it: one Enter submits.
        f.Focused = true;
        c.World.Ui.Submit();
    }

    [Theory]
    [InlineData("sala 😀")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123")]
    [InlineData("ééééééééééééééééééééééééééééééééé")]
    public void Enter_in_the_new_room_field_creates_it_and_in_the_friends_field_joins_it(string name)
    {
        using var rig = new OnlineRig();
        var a = rig.InLobby("A");
        var b = rig.InLobby("B");
        EnterIn(a, "if_create", name);
        rig.Must(() => a.Scene == scene_gameOn_01.Name, "A in its room");
        // A field keeps at most 64 bytes: 33 é are 66, so the room is 32 of them.
        string kept = a.Client.RoomName;
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(kept) <= 64, kept);
        Assert.StartsWith(kept, name);
        EnterIn(b, "if_join", kept);
        rig.Must(() => a.Archers.Length == 2 && b.Archers.Length == 2, "B joined A's room by Enter");
        Assert.Equal(kept, b.Client.RoomName);
    }

    [Fact]
    public void Enter_in_the_address_field_connects()
    {
        using var rig = new OnlineRig();
        var a = rig.Asking("A");
        rig.Step();
        EnterIn(a, "if_servidor", rig.Address);
        rig.Must(() => a.Scene == scene_lobby.Name, "A in the lobby");
    }
}
