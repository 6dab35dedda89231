using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Platform.UI;

namespace Ringbow.Tests.Bosses;

/// <summary>Helpers shared by the boss tests.</summary>
internal static class BossKit
{
    public static string HudText(this World w, string name) => w.Find(name)!.GetComponent<UiText>()!.Text;

    /// <summary>A player's arrow flying along +x at a height.</summary>
    public static script_tiroTudo Arrow(World w, Vector3 at, int dano)
    {
        var o = w.Instantiate(CombatTemplates.Arrow, at, Quaternion.Identity);
        var t = o.GetComponent<script_tiroTudo>()!;
        t.dano = dano;
        t.dono = w.FindWithTag("Player");
        o.GetComponent<Rigidbody>()!.Velocity = new Vector3(20f, 0f, 0f);
        return t;
    }
}
