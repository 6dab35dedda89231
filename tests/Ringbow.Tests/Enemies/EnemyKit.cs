using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Enemies;

/// <summary>Enemies of one chosen kind on the flat test level, without the core's random draw.</summary>
public static class EnemyKit
{
    /// <summary>The flat level with the archer at x 0, its regeneration off so every hit shows in full.</summary>
    public static World Level()
    {
        var w = FlatLevel.New();
        w.Player().vidaRegenCoef = 0f;
        return w;
    }

    /// <summary>An enemy whose core stays off and whose kind is <paramref name="tipo"/>, set up as the core would.</summary>
    public static SceneObject Kind(World w, string tipo, Vector3 at, float yaw = 0f)
    {
        var e = w.Instantiate(CombatTemplates.Enemy, at, MathX.AngleAxis(yaw, Vector3.UnitY));
        var core = e.GetComponent<script_inimigoTudo>()!;
        core.Enabled = false;
        core.tipo = tipo;
        int k = tipo switch { "lenhador" => 0, "drone" => 1, _ => 2 };
        foreach (var s in core.spr_inimigos) s.SetActive(false);
        core.spr_inimigos[k].SetActive(true);
        switch (tipo)
        {
            case "lenhador": e.GetComponent<script_inimigoLenhadorTudo>()!.Enabled = true; break;
            case "drone":
                e.GetComponent<Rigidbody>()!.UseGravity = false;
                e.GetComponent<MeshCollider>()!.IsTrigger = true;
                e.GetComponent<script_inimigoDroneTudo>()!.Enabled = true;
                break;
            default: e.GetComponent<script_inimigoMineiroTudo>()!.Enabled = true; break;
        }
        return e;
    }

    public static Vector3 PlayerAt(this World w) => w.Player().Transform.Position;

    /// <summary>Puts the archer somewhere else and keeps it there: its body stops and it reads no sticks.</summary>
    public static void PlacePlayer(this World w, Vector3 at, float yaw = 0f)
    {
        var p = w.Player();
        p.Enabled = false;
        p.Transform.Position = at;
        p.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        p.rb.Velocity = Vector3.Zero;
    }
}
