using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Network;
using Ringbow.Platform.Physics;
using Ringbow.Platform.UI;

namespace Ringbow.Tests.Bosses;

/// <summary>Helpers shared by the boss tests.</summary>
internal static class BossKit
{
    /// <summary>An online session that records what it network-destroys.</summary>
    public sealed class OnlineSession : INetworkSession
    {
        public readonly List<SceneObject> Despawned = new();
        public bool IsOnline => true;
        public bool IsHost => true;
        public int LocalPlayerId => 2;
        public void Disconnect() { }
        public SceneObject? Spawn(World world, string templateName, Vector3 position, Quaternion rotation) => null;
        public void Despawn(SceneObject obj) { Despawned.Add(obj); obj.World.Destroy(obj); }
        public void Send(NetworkView view, string method, RpcTarget target, object[] args) { }
    }

    public static string HudText(this World w, string name) => w.Find(name)!.GetComponent<UiText>()!.Text;

    /// <summary>A player's arrow flying along +x at a height.</summary>
    public static script_tiroTudo Arrow(World w, Vector3 at, int dano)
    {
        var o = w.Instantiate(CombatTemplates.Tiro, at, Quaternion.Identity);
        var t = o.GetComponent<script_tiroTudo>()!;
        t.dano = dano;
        t.dono = w.FindWithTag("Player");
        o.GetComponent<Rigidbody>()!.Velocity = new Vector3(20f, 0f, 0f);
        return t;
    }
}
