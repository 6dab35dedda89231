/*
 * Checks how clouds drift, wrap round and change their look. Cloud builds one from the scenery
 * template with a chosen yaw and place; the tests then call its methods directly or let the world
 * run.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Scenery;

public class CloudTests
{
    private static script_nuvemTudo Cloud(World w, float yaw, Vector3 at)
    {
        var o = SceneryTemplates.Cloud.Build(w);
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        return o.GetComponent<script_nuvemTudo>()!;
    }

    private static int ActiveLooks(script_nuvemTudo c) => c.sprites.Count(s => s.ActiveSelf);

    /// <summary>
    /// The wrap needs a position strictly past the limit: at yaw 0, x 60 goes on, while 60.5
    /// restarts at -60. Yaw 270 and -90 are the same heading, so z 81 wraps and z 80 does not.
    /// </summary>
    [Theory]
    // yaw, start, where it restarts (null: no wrap), the axis it moves along with its sign
    [InlineData(0f, 60f, 0f, null, 1, 1f)]
    [InlineData(0f, 60.5f, 0f, -60f, 1, 1f)]
    [InlineData(180f, -60.5f, 40f, 60f, 1, -1f)]
    [InlineData(90f, -20f, -40.5f, 80f, 3, -1f)]
    [InlineData(270f, -20f, 81f, -40f, 3, 1f)]
    [InlineData(-90f, 10f, 80f, null, 3, 1f)]
    public void A_cloud_past_the_far_end_restarts_at_the_near_end_and_moves_one_to_three(
        float yaw, float x, float z, float? restart, int axis, float sign)
    {
        var w = TestWorlds.New(_ => { });
        var c = Cloud(w, yaw, new Vector3(x, 9f, z));
        w.Run(1);
        Vector3 before = c.Transform.Position;
        c.Mover();
        Vector3 after = c.Transform.Position;

        // The move is measured from the restart point after a wrap: a cloud at 60.5 must end
        // between -59 and -57, one to three units past -60.
        float from = restart ?? (axis == 1 ? before.X : before.Z);
        float moved = ((axis == 1 ? after.X : after.Z) - from) * sign;
        Assert.InRange(moved, 1f - 1e-4f, 3f + 1e-4f);
        Assert.Equal(9f, after.Y, 4);
        Assert.Equal(axis == 1 ? before.Z : before.X, axis == 1 ? after.Z : after.X, 4);
        Assert.Equal(1, ActiveLooks(c));
    }

    [Fact]
    public void A_new_look_shows_exactly_one_sprite_at_a_size_from_one_to_two_and_a_half()
    {
        var w = TestWorlds.New(_ => { });
        var c = Cloud(w, 0f, Vector3.Zero);
        for (int i = 0; i < 50; i++)
        {
            c.SetSprite();
            Assert.Equal(1, ActiveLooks(c));
            Vector3 s = c.Transform.LocalScale;
            Assert.InRange(s.X, 1f, 2.5f);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(0f, s.Z);
        }
    }

    [Fact]
    public void A_cloud_creeps_on_by_itself_from_its_first_second()
    {
        var w = TestWorlds.New(_ => { });
        var c = Cloud(w, 0f, new Vector3(0f, 9f, 30f));
        w.RunSeconds(0.9f);
        // Nothing moves in the first 0.9 seconds. As a move covers at least one unit, three moves
        // in the next five seconds are enough for the check below.
        Assert.Equal(0f, c.Transform.Position.X);
        w.RunSeconds(5f);
        Assert.True(c.Transform.Position.X >= 3f);
    }
}
