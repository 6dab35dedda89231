using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Enemies;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Online;

/// <summary>
/// One computer of a room without the network: this client is actor 2, objects carry the network ids
/// and owners the server would give them, and calls sent to all run here at once, as the room client does.
/// </summary>
public sealed class FakeRoom : INetworkSession
{
    public bool Host { get; set; }
    public bool IsOnline => true;
    public bool IsHost => Host;
    public int LocalPlayerId => 2;
    public IReadOnlyList<int> Players { get; set; } = new[] { 1, 2 };
    public List<(SceneObject On, string Method, object[] Args)> Sent { get; } = new();
    public void Disconnect() { }
    public SceneObject? Spawn(World world, string templateName, Vector3 position, Quaternion rotation) => null;
    public void Despawn(SceneObject obj) => obj.World.Destroy(obj);

    public void Send(NetworkView view, string method, RpcTarget target, object[] args)
    {
        Sent.Add((view.Object, method, args));
        RemoteCalls.Invoke(view.Object, method, args, view.World.Log);
    }

    public static void Name(SceneObject o, int netId, int owner)
    {
        var v = o.GetComponent<NetworkView>()!;
        v.NetworkId = netId;
        v.OwnerId = owner;
    }

    /// <summary>An enemy of a kind (its core kept off, as in the enemy tests) with the network id and owner given.</summary>
    public static SceneObject Enemy(World w, Vector3 at, int netId, int owner)
    {
        var e = EnemyKit.Kind(w, "mineiro", at);
        Name(e, netId, owner);
        e.GetComponent<script_inimigoTudo>()!.view = e.GetComponent<NetworkView>()!;
        return e;
    }
}

public class NamingTests
{
    /// <summary>The flat level online: this computer's archer (net id 5, actor 2) at x 0, the other's copy (net id 9, actor 1) at x 6.</summary>
    private static (World W, FakeRoom Room, SceneObject Own, SceneObject Other) Room()
    {
        var room = new FakeRoom();
        var w = FlatLevel.New(x =>
        {
            var other = Templates.Player.Build(x);
            other.Name = "outro";
            other.Transform.Position = new Vector3(6f, 0.05f, 0f);
        });
        w.Network = room;
        var own = w.Player().Object;
        var other = w.Find("outro")!;
        FakeRoom.Name(own, 5, 2);
        FakeRoom.Name(other, 9, 1);
        return (w, room, own, other);
    }

    [Fact]
    public void An_arrow_names_the_owner_its_network_id_gives_even_with_another_archer_nearer()
    {
        var (w, _, own, other) = Room();
        var arrow = w.Instantiate(CombatTemplates.Tiro, new Vector3(0.5f, 1f, 0f), Quaternion.Identity);
        var tiro = arrow.GetComponent<script_tiroTudo>()!;

        tiro.DonoSet(9);
        Assert.Same(other, tiro.dono);
        Assert.True(tiro.online);

        // A number that names nobody here falls back to the archer nearest the arrow.
        tiro.dono = null;
        tiro.DonoSet(own.InstanceId + 1000);
        Assert.Same(own, tiro.dono);
    }

    [Fact]
    public void A_shot_and_its_hit_name_the_shooter_by_network_id_never_by_instance_id()
    {
        var (w, room, own, _) = Room();
        FakeRoom.Enemy(w, new Vector3(3f, 0.05f, 0f), 20, 1);
        w.Run(1);
        var arrow = w.Instantiate(CombatTemplates.Tiro, new Vector3(1f, 0.8f, 0f), Quaternion.Identity);
        FakeRoom.Name(arrow, 21, 2);
        var tiro = arrow.GetComponent<script_tiroTudo>()!;
        tiro.DonoSet(5);
        tiro.dano = 1;
        arrow.GetComponent<Rigidbody>()!.Velocity = new Vector3(18f, 0f, 0f);
        w.Run(20);

        var hit = Assert.Single(room.Sent, s => s.Method == nameof(script_inimigoTudo.DanoTomarOn));
        Assert.Equal(new object[] { 1, 5 }, hit.Args);
        Assert.NotEqual(5, own.InstanceId);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(9, false)]
    public void A_kill_is_paid_once_by_the_killers_own_computer(int killer, bool paysHere)
    {
        var (w, room, own, other) = Room();
        var enemy = FakeRoom.Enemy(w, new Vector3(-10f, 0.05f, 0f), 20, 1);
        w.Run(1);
        enemy.GetComponent<script_inimigoTudo>()!.vidaAtual = 5f;

        enemy.GetComponent<script_inimigoTudo>()!.DanoTomarOn(50, killer);

        var pays = room.Sent.Where(s => s.Method == nameof(script_playerTudo.DinheiroTextAtt)).ToList();
        Assert.Equal(paysHere ? 1 : 0, pays.Count);
        if (paysHere)
        {
            Assert.Same(own, pays[0].On);
            Assert.Equal(new object[] { 10 }, pays[0].Args);
            Assert.Equal("$ 5010", w.Find("txt_dinheiro")!.GetComponent<Ringbow.Platform.UI.UiText>()!.Text);
        }
        Assert.Equal(5000, other.GetComponent<script_playerTudo>()!.dinheiro);
    }

    [Fact]
    public void The_other_computers_archer_writes_nothing_on_this_hud_and_its_death_leaves_nothing()
    {
        var (w, _, _, other) = Room();
        string vida = w.Find("txt_vida")!.GetComponent<Ringbow.Platform.UI.UiText>()!.Text;
        var copy = other.GetComponent<script_playerTudo>()!;
        copy.DinheiroTextAtt(100);
        copy.DanoTomar(500);
        w.Run(2);
        Assert.Equal((5100, true), (copy.dinheiro, copy.vidaAtual < 0));
        Assert.Equal("$ 5000", w.Find("txt_dinheiro")!.GetComponent<Ringbow.Platform.UI.UiText>()!.Text);
        Assert.Equal(vida, w.Find("txt_vida")!.GetComponent<Ringbow.Platform.UI.UiText>()!.Text);
        Assert.Equal("flat", w.ActiveSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_objects_view_belongs_to_the_rooms_host_and_a_spawned_ones_to_its_spawner(bool host)
    {
        var (w, room, own, other) = Room();
        room.Host = host;
        var sceneView = w.Find("prefab_obj_camera")!.GetComponent<NetworkView>()!;
        Assert.Equal(host, sceneView.IsMine);
        Assert.True(own.GetComponent<NetworkView>()!.IsMine);
        Assert.False(other.GetComponent<NetworkView>()!.IsMine);
    }

    [Fact]
    public void Offline_players_are_still_named_by_instance_id()
    {
        var w = FlatLevel.New();
        var p = w.Player().Object;
        Assert.Equal(p.InstanceId, PlayerIds.Of(p));
        Assert.Same(p, PlayerIds.Find(w, p.InstanceId));
        Assert.Null(PlayerIds.Find(w, p.InstanceId + 1));
    }
}
