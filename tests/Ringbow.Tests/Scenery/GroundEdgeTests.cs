using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Scenery;

public class GroundEdgeTests
{
    [Theory]
    // side, strip from..to along its leg; where the two edges end up along the leg
    [InlineData(1, -6f, 4f)]
    [InlineData(3, 2f, 12f)]
    [InlineData(2, 10f, 25f)]
    [InlineData(4, 30f, 36f)]
    public void A_ground_piece_puts_its_edges_at_its_two_ends_keeping_height_and_depth(int side, float from, float to)
    {
        SceneObject? esq = null, dir = null;
        TestWorlds.New(w =>
        {
            var chao = LevelKit.Ground(w, side, from, to, 0f);
            var s = chao.AddComponent<script_chaoTudo>();
            esq = w.CreateObject("esq");
            dir = w.CreateObject("dir");
            // Start anywhere, a little behind the strip's middle line.
            esq.Transform.Position = Leg.Of(side).Point(99f, -1f) + chao.Transform.Forward * 0.3f;
            dir.Transform.Position = Leg.Of(side).Point(-99f, -0.5f) + chao.Transform.Forward * 0.3f;
            s.esq = esq;
            s.dir = dir;
        });
        // On sides 3 and 4 the screen-left end is the larger coordinate.
        bool reversed = side is 3 or 4;
        float left = reversed ? to : from, right = reversed ? from : to;
        AssertAt(esq!, side, left, -1f);
        AssertAt(dir!, side, right, -0.5f);
    }

    private static void AssertAt(SceneObject edge, int side, float along, float y)
    {
        Vector3 expected = Leg.Of(side).Point(along, y)
            + Vector3.Transform(Vector3.UnitZ, Leg.Of(side).Rotation) * 0.3f;
        Assert.True(Vector3.Distance(expected, edge.Transform.Position) < 1e-3f, $"{edge.Name} at {edge.Transform.Position}, expected {expected}");
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    [Fact]
    public void Level_strips_get_caps_at_free_ends_and_none_at_corners()
    {
        var w = GameWorlds.New(scene_gameOff_01.Name);
        var caps = w.Objects.Where(o => o.Name == "prefab_obj_chaoBorda").Select(o => o.Transform.Position).ToList();
        // The gap on the front leg from x 3 to 5, at the ground's bottom line.
        Assert.Contains(caps, p => Near(p, new Vector3(3f, -1f, 0f)));
        Assert.Contains(caps, p => Near(p, new Vector3(5f, -1f, 0f)));
        // The ledge standing on the front leg has both of its own.
        Assert.Contains(caps, p => Near(p, new Vector3(10f, 0f, 0f)));
        Assert.Contains(caps, p => Near(p, new Vector3(13f, 0f, 0f)));
        Assert.DoesNotContain(caps, p => MathF.Abs(p.X) > 20.5f || p.Z < -0.5f || p.Z > 40.5f);
    }
}
