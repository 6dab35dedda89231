/*
 * Checks where enemies appear and what state they start in when a spawn point makes one, offline
 * and over a network session. Each test builds a flat level through Point, with the spawn point
 * deliberately off the path, then wraps SpawnInimigo in Made to pick out the new enemies by tag.
 * Offline, the place follows the camera's side and the enemy's own start fills in kind and health.
 * Online, the place is the point itself and a status call carries the values.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Network;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Enemies;

public class SpawnPointTests
{
    /// <summary>
    /// The callback fills ponto while the level is being built, so it is set by the time the tuple
    /// is returned. The odd position lets a test tell "at the point" from "on the leg", where Y is
    /// 0.
    /// </summary>
    private static (World, script_spawnInimigoTudo) Point()
    {
        SceneObject? ponto = null;
        var w = FlatLevel.New(extra: w =>
        {
            ponto = EnemySpawns.Point(w, 1, 0f);
            ponto.Transform.Position = new Vector3(-3f, 7f, 11f);
        });
        return (w, ponto!.GetComponent<script_spawnInimigoTudo>()!);
    }

    /// <summary>
    /// Compares the tagged objects before and after the call, so enemies left from earlier calls do
    /// not count. It runs no step, so callers see the enemy before its start.
    /// </summary>
    private static List<SceneObject> Made(World w, Action spawn)
    {
        var before = w.FindAllWithTag("Inimigo").ToHashSet();
        spawn();
        return w.FindAllWithTag("Inimigo").Where(e => !before.Contains(e)).ToList();
    }

    [Theory]
    [InlineData(1, 0f, 0f, 0f)]
    [InlineData(2, 20f, 20f, 270f)]
    [InlineData(3, 0f, 40f, 180f)]
    [InlineData(4, -20f, 20f, 90f)]
    public void Offline_an_enemy_stands_on_the_current_leg_anywhere_within_fifteen_of_its_middle(int side, float x, float z, float eulerY)
    {
        var (w, ponto) = Point();
        w.Rig().cameraLado = side;
        var along = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            var e = Assert.Single(Made(w, () => ponto.SpawnInimigo(false, 0f)));
            Vector3 p = e.Transform.Position;
            Assert.Equal(0f, p.Y);
            if (side is 1 or 3) { Assert.Equal(z, p.Z); along.Add(p.X - x); }
            else { Assert.Equal(x, p.X); along.Add(p.Z - z); }
            Assert.True(MathX.SamePoint(new Vector3(0, eulerY, 0), e.Transform.EulerAngles), $"euler {e.Transform.EulerAngles}");
            w.Destroy(e);
        }
        // The range needs many draws: if they are even over 30 units, 200 of them all miss the
        // lowest 2 about once in a million runs.
        Assert.InRange(along.Min(), -15f, -13f);
        Assert.InRange(along.Max(), 13f, 15f);
    }

    [Fact]
    public void Offline_no_enemy_is_made_for_a_side_outside_one_to_four()
    {
        var (w, ponto) = Point();
        w.Rig().cameraLado = 0;
        Assert.Empty(Made(w, () => ponto.SpawnInimigo(false, 30f)));
    }

    [Fact]
    public void An_enemy_made_offline_starts_with_the_base_health_of_its_kind_whatever_the_clock()
    {
        var (w, ponto) = Point();
        var kinds = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            var e = Made(w, () => ponto.SpawnInimigo(false, 125f)).Single().GetComponent<script_inimigoTudo>()!;
            // Health is still 0 here because the kind is drawn and the health set in the first
            // step, not by the spawn call.
            Assert.Equal(0f, e.vidaAtual);
            w.Run(1);
            float expected = e.tipo switch { "lenhador" => 30f, "drone" => 1f, "mineiro" => 40f, _ => float.NaN };
            Assert.Equal(expected, e.vidaMax);
            Assert.Equal(expected, e.vidaAtual);
            kinds.Add(e.tipo);
            w.Destroy(e.Object);
        }
        Assert.Equal(3, kinds.Count);
    }

    [Fact]
    public void Online_an_enemy_is_spawned_by_name_at_the_point_itself_and_its_status_goes_to_all_buffered()
    {
        var (w, ponto) = Point();
        var session = new FakeSession { RunsCalls = true };
        w.Network = session;
        var e = Assert.Single(Made(w, () => ponto.SpawnInimigo(true, 125f)));
        Assert.Equal(("prefab_obj_inimigo", new Vector3(-3f, 7f, 11f), Quaternion.Identity), session.Spawns.Single());
        var (view, method, target, args) = session.Calls.Single();
        Assert.Same(e, view.Object);
        Assert.Equal(("StatusSetOn", RpcTarget.AllBuffered), (method, target));
        // The spawner drew the kind and the roll; the call carries them with the clock, and set them here at once.
        Assert.Equal(125f, args[0]);
        var core = e.GetComponent<script_inimigoTudo>()!;
        var (kind, rMin, rMax, baseHealth) = (int)args[1] switch { 1 => ("lenhador", 3, 5, 30f), 2 => ("drone", 5, 9, 1f), _ => ("mineiro", 5, 7, 40f) };
        Assert.Equal(kind, core.tipo);
        Assert.InRange((int)args[2], rMin, rMax);
        // For example, a lenhador with a roll of 4 has 5 * 4 + 30 = 50 health, already set before
        // any step.
        Assert.Equal(5f * (int)args[2] + baseHealth, core.vidaMax);
        // Its start draws no second kind.
        w.Run(1);
        Assert.Equal(kind, core.tipo);
        Assert.Equal(1, core.spr_inimigos.Count(s => s.ActiveSelf));
        // The type pattern binds tighter than &&, so Enabled is required of all three kinds:
        // exactly one behaviour may be running.
        Assert.Equal(1, e.Components.Count(c => c is script_inimigoLenhadorTudo or script_inimigoDroneTudo or script_inimigoMineiroTudo && c.Enabled));
    }

    [Fact]
    public void Destruir_removes_the_point_within_half_a_second()
    {
        var (w, ponto) = Point();
        ponto.Destruir();
        // The two checks bracket the delay: still there at 0.45 s, gone by 0.55 s.
        w.RunSeconds(0.45f);
        Assert.False(ponto.Object.IsDestroyed);
        w.RunSeconds(0.1f);
        Assert.True(ponto.Object.IsDestroyed);
        Assert.Empty(w.FindAllWithTag("Spawn"));
    }
}
