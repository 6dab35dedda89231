using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;

namespace Ringbow.Tests.Online;

/// <summary>Two computers go on from the first online level to the second, each by its own teleporter.</summary>
public class LevelChainTests
{
    private static SceneObject[] Of(Computer c, string tag, Computer owner)
        => c.World.FindAllWithTag(tag).Where(o => o.GetComponent<NetworkView>()!.OwnerId == owner.Client.LocalPlayerId).ToArray();

    private static script_admGameOn Director(Computer c) => c.World.Find("prefab_obj_admGame")!.GetComponent<script_admGameOn>()!;

    /// <summary>Walks to the left leg's teleporter, within reach from the front leg's end, and taps it.</summary>
    private static void Teleport(OnlineRig rig, Computer c, string next)
    {
        rig.WalkTo(c, -19f);
        rig.Seconds(0.3);
        rig.Tap(c, "prefab_obj_teleportador");
        rig.Must(() => c.Scene == next && c.Own is not null, $"{c} in {next}");
    }

    [Fact]
    public void Each_computer_sees_only_its_scenes_objects_and_the_others_wait_with_their_calls_until_it_arrives()
    {
        using var rig = new OnlineRig();
        var a = rig.Creates("A", "viagem");
        var b = rig.Joins("B", "viagem");
        rig.Must(() => a.ArcherOf(b) is not null && Of(a, "Bau", b).Length == 5, "B's archer and chests on A");
        Director(b).CancelInvoke(nameof(script_admGameOn.SpawnInimigo));

        // A goes on: its archer leaves B's level, and B's objects stay behind in the first level.
        Teleport(rig, a, scene_gameOn_03.Name);
        Assert.Equal(scene_gameOn_03.Name, a.Client.Scene);
        rig.Must(() => b.ArcherOf(a) is null, "A's archer gone from B's level");
        Assert.Empty(Of(a, "Bau", b));
        Assert.Empty(Of(a, "Player", b));
        Assert.Equal(5, Of(b, "Bau", b).Length);

        // In the second level A's director sees two players in the room: it places its chests and runs waves.
        Director(a).CancelInvoke(nameof(script_admGameOn.SpawnInimigo));
        Assert.Equal(5, Of(a, "Bau", a).Length);
        Assert.NotEmpty(a.World.FindAllWithTag("Spawn"));
        var pivot = a.World.Find("cicloControlador")!;
        float turned = pivot.Transform.EulerAngles.Z;
        rig.Step();
        Assert.NotEqual(turned, pivot.Transform.EulerAngles.Z);

        // A's enemy there, hit once, while B is still in the first level: B sees nothing of it.
        var point = a.World.FindAllWithTag("Spawn").Select(o => o.GetComponent<script_spawnInimigoTudo>()!).First(p => p.lado == 1);
        point.Transform.Position = new Vector3(16f, 0.5f, 0f);
        point.SpawnInimigo(true, 125f);
        var enemy = a.World.FindWithTag("Inimigo")!;
        rig.Must(() => enemy.GetComponent<NetworkView>()!.NetworkId != 0, "A's enemy named");
        enemy.GetComponent<NetworkView>()!.Rpc(nameof(script_inimigoTudo.DanoTomarOn), RpcTarget.AllBuffered, 7, a.Own!.GetComponent<NetworkView>()!.NetworkId);
        var core = enemy.GetComponent<script_inimigoTudo>()!;
        Assert.Equal(core.vidaMax - 7f, core.vidaAtual);
        rig.Seconds(0.5);
        Assert.Empty(b.World.FindAllWithTag("Inimigo"));

        // B goes on: B's first-level objects go with it, and B gets A's second-level objects with their calls.
        Teleport(rig, b, scene_gameOn_03.Name);
        Director(b).CancelInvoke(nameof(script_admGameOn.SpawnInimigo));
        rig.Must(() => b.ArcherOf(a) is not null && a.ArcherOf(b) is not null && b.World.FindWithTag("Inimigo") is not null, "both in the second level");
        // Both directors placed chests; the room's host's stay, and B takes its own back: one chest per point.
        rig.Must(() => Of(b, "Bau", a).Length == 5 && Of(b, "Bau", b).Length == 0 && Of(a, "Bau", b).Length == 0, "the host's chests alone on both");
        var copy = b.World.FindWithTag("Inimigo")!.GetComponent<script_inimigoTudo>()!;
        Assert.Equal((core.tipo, core.vidaMax, core.vidaAtual), (copy.tipo, copy.vidaMax, copy.vidaAtual));
        Assert.Equal(enemy.GetComponent<NetworkView>()!.NetworkId, copy.GetComponent<NetworkView>()!.NetworkId);
        Assert.Equal(5, a.World.FindAllWithTag("Bau").Length);
        Assert.Equal(5, b.World.FindAllWithTag("Bau").Length);

        // The second level's teleporter leads back to the menu and out of the room.
        Assert.Equal(scene_menu.Name, a.World.Find("prefab_obj_teleportador")!.GetComponent<script_teleportadorTudo>()!.cenaProx);
        rig.WalkTo(a, -19f);
        rig.Seconds(0.3);
        rig.Tap(a, "prefab_obj_teleportador");
        rig.Must(() => a.Scene == scene_menu.Name, "A at the menu");
        Assert.IsType<OfflineSession>(a.World.Network);
        rig.Must(() => b.ArcherOf(a) is null && b.World.FindWithTag("Inimigo") is null && b.Client.Players.Count == 1, "A gone from B's room");
        // The host's chests went with it, as a leaver's objects do.
        rig.Must(() => b.World.FindAllWithTag("Bau").Length == 0, "A's chests gone from B's level");

        foreach (var c in new[] { a, b }) Assert.True(c.World.ErrorCount == 0, $"{c}: {string.Join("; ", c.World.Errors)}");
    }
}
