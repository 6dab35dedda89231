using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Online;

/// <summary>Two (and three) computers playing one room through the real server over loopback.</summary>
[StartsFirst]
public class TwoPlayerRoomTests
{
    /// <summary>The level clock as its HUD text shows it, in seconds.</summary>
    private static float Clock(Computer c)
    {
        var parts = c.Text("txt_tempo").Split(':');
        return int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * 60
             + float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Vector3 At(SceneObject o) => o.Transform.Position;

    [Fact]
    public void Two_computers_play_a_room_and_a_third_or_a_leaver_changes_it_as_it_should()
    {
        using var rig = new OnlineRig();

        // A creates the room and is alone in it: its clock stands, and it places no chests and sends no waves.
        var a = rig.Creates("A", "sala 1");
        Assert.True(a.Client.IsHost);
        string aloneText = a.Text("txt_tempo");
        rig.Seconds(1.0);
        Assert.Equal(0f, Clock(a));
        Assert.Equal(aloneText, a.Text("txt_tempo"));
        Assert.Empty(a.World.FindAllWithTag("Spawn"));
        Assert.Empty(a.World.FindAllWithTag("Bau"));

        // B joins: both clocks run, and B, which found two players at its start, places the chests on both.
        var b = rig.Joins("B", "sala 1");
        Assert.False(b.Client.IsHost);
        rig.Must(() => a.ArcherOf(b) is not null, "B's archer on A");
        Assert.NotNull(b.ArcherOf(a));
        float a0 = Clock(a), b0 = Clock(b);
        rig.Seconds(1.0);
        Assert.InRange(Clock(a) - a0, 0.85f, 1.15f);
        Assert.InRange(Clock(b) - b0, 0.85f, 1.15f);
        Assert.Equal(5, b.World.FindAllWithTag("Bau").Length);
        rig.Must(() => a.World.FindAllWithTag("Bau").Length == 5, "B's chests on A");
        Assert.NotEmpty(b.World.FindAllWithTag("Spawn"));

        // "Cu" went once, from the room's host.
        Assert.Equal(1, a.Client.CallsSent.GetValueOrDefault(nameof(script_playerTudo.Cu)));
        Assert.Equal(0, b.Client.CallsSent.GetValueOrDefault(nameof(script_playerTudo.Cu)));

        // Two archers on each computer, each owning one, the other's tinted.
        foreach (var c in new[] { a, b })
        {
            Assert.Equal(2, c.Archers.Length);
            Assert.Single(c.Archers, p => p.GetComponent<NetworkView>()!.IsMine);
            var copy = c.Archers.Single(p => !p.GetComponent<NetworkView>()!.IsMine);
            Assert.Equal(script_playerTudo.OtherTint, copy.Transform.Find("spr_player")!.Object.GetComponent<Ringbow.Platform.Rendering.SpriteRenderer>()!.Color);
        }

        // B walks right for three seconds; half a second later A's copy of B's archer stands where B's does.
        var bOwn = b.Own!;
        float startX = At(bOwn).X;
        rig.Hold(b, "joyMove", new Vector2(1f, 0f), 3.0);
        var copyOfB = a.ArcherOf(b)!;
        Assert.True(copyOfB.GetComponent<script_playerTudo>()!.animator.GetBool("_run"), "A's copy of B should be shown walking");
        rig.Seconds(0.5);
        Assert.True(At(bOwn).X - startX > 10f, $"B walked from {startX} only to {At(bOwn).X}");
        Assert.True(Vector3.Distance(At(copyOfB), At(bOwn)) < 0.2f, $"A shows B at {At(copyOfB)}, B is at {At(bOwn)}");
        Assert.False(copyOfB.GetComponent<script_playerTudo>()!.animator.GetBool("_run"));
        Assert.True(copyOfB.Transform.LocalScale.X > 0, "B faces right on A too");

        // B aims up and fires: the bow shows the aim on A, and the arrow appears there, owned by B, with B's archer as its owner.
        rig.Hold(b, "joyTiro", new Vector2(0.3f, 1f), 0.4);
        float aimOnA = copyOfB.GetComponent<script_playerTudo>()!.arcoOrigin.Transform.LocalEulerAngles.Z;
        float aimOnB = bOwn.GetComponent<script_playerTudo>()!.arcoOrigin.Transform.LocalEulerAngles.Z;
        Assert.True(aimOnB > 45f && Math.Abs(aimOnA - aimOnB) < 1f, $"the bow aims at {aimOnB} on B and {aimOnA} on A");
        rig.Must(() => a.World.Find("prefab_obj_tiro") is not null, "B's arrow on A");
        var arrowOnA = a.World.Find("prefab_obj_tiro")!;
        Assert.Equal(b.Client.LocalPlayerId, arrowOnA.GetComponent<NetworkView>()!.OwnerId);
        Assert.Same(copyOfB, arrowOnA.GetComponent<script_tiroTudo>()!.dono);

        // A shot into the ground ends at once, and its owner's network-destroy takes it off every computer.
        rig.Seconds(0.7);
        rig.Hold(a, "joyTiro", new Vector2(0.2f, -1f), Ringbow.Tests.Online.OnlineRig.Dt);
        var down = a.World.Objects.Single(o => o.Name == "prefab_obj_tiro" && o.GetComponent<NetworkView>()!.IsMine);
        rig.Must(() => down.IsDestroyed, "A's arrow ended on the ground");
        // A's destroy is at once; B hears of the arrow over the network, some frames later on a busy machine.
        rig.Must(() => b.Heard.OfType<Ringbow.Net.Client.ObjectSpawnedEvent>().Any(e => e.Template == "prefab_obj_tiro" && e.Owner == a.Client.LocalPlayerId), "A's arrow spawned on B");
        var spawnedOnB = b.Heard.OfType<Ringbow.Net.Client.ObjectSpawnedEvent>().Where(e => e.Template == "prefab_obj_tiro" && e.Owner == a.Client.LocalPlayerId).ToList();
        Assert.Single(spawnedOnB);
        rig.Must(() => b.Heard.OfType<Ringbow.Net.Client.ObjectDestroyedEvent>().Any(e => e.NetId == spawnedOnB[0].NetId), "A's arrow destroyed on B");
        Assert.True(spawnedOnB[0].Object!.IsDestroyed);

        // Only B's own archer writes B's HUD: A's copy of B taking a deadly hit leaves A's HUD and level alone.
        string aHealth = a.Text("txt_vida"), aMoney = a.Text("txt_dinheiro");
        copyOfB.GetComponent<script_playerTudo>()!.DanoTomar(1000);
        copyOfB.GetComponent<script_playerTudo>()!.DinheiroTextAtt(77);
        rig.Seconds(0.2);
        Assert.Equal(scene_gameOn_01.Name, a.Scene);
        Assert.Equal((aHealth, aMoney), (a.Text("txt_vida"), a.Text("txt_dinheiro")));

        // A third computer joins: with three in the room every "exactly two" is false.
        var c3 = rig.Joins("C", "sala 1");
        rig.Must(() => a.Client.Players.Count == 3 && b.Client.Players.Count == 3, "three in the room");
        rig.Seconds(0.3);
        float aFrozen = Clock(a), bFrozen = Clock(b);
        rig.Seconds(0.6);
        Assert.Equal((aFrozen, bFrozen, 0f), (Clock(a), Clock(b), Clock(c3)));
        Assert.Empty(c3.World.FindAllWithTag("Spawn"));
        Assert.Equal(3, c3.Archers.Length);
        Assert.All(c3.World.FindAllWithTag("Bau"), o => Assert.Equal(b.Client.LocalPlayerId, o.GetComponent<NetworkView>()!.OwnerId));
        Assert.Equal(5, c3.World.FindAllWithTag("Bau").Length);

        // B's arrow has lived out its five seconds: gone on every computer.
        rig.Must(() => new[] { a, b, c3 }.All(c => c.World.Find("prefab_obj_tiro") is null), "B's arrow gone everywhere", 5);

        // BACK on B: B leaves the room and the service, and every other computer's copy of B's archer goes.
        int bActor = b.Client.LocalPlayerId;
        b.Press("btn_voltar");
        rig.Must(() => b.Scene == scene_menu.Name, "B at the menu");
        Assert.IsType<OfflineSession>(b.World.Network);
        rig.Must(() => a.Archers.Length == 2 && c3.Archers.Length == 2, "B's archer gone on A and C");
        Assert.DoesNotContain(a.Archers, p => p.GetComponent<NetworkView>()!.OwnerId == bActor);
        Assert.Equal(new[] { 1, 3 }, a.Client.Players);

        foreach (var c in new[] { a, b, c3 }) Assert.True(c.World.ErrorCount == 0, $"{c}: {string.Join("; ", c.World.Errors)}");
    }
}
