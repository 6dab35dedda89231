using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform.Maths;

namespace Ringbow.Tests.Player;

public class LegTests
{
    [Theory]
    // number, yaw, screen-right in the world, the leg's line at 7 along and 2 up
    [InlineData(1, 0f, 1f, 0f, 7f, 2f, 0f)]
    [InlineData(2, -90f, 0f, 1f, 20f, 2f, 7f)]
    [InlineData(3, -180f, -1f, 0f, 7f, 2f, 40f)]
    [InlineData(4, 90f, 0f, -1f, -20f, 2f, 7f)]
    public void Each_leg_faces_its_yaw_with_screen_right_along_its_axis(int n, float yaw, float rx, float rz, float px, float py, float pz)
    {
        var leg = Leg.Of(n);
        Assert.Equal(n, leg.Number);
        Assert.Equal(yaw, leg.Yaw);
        Assert.True(MathX.SamePoint(new Vector3(rx, 0f, rz), leg.ScreenRight), $"{leg.ScreenRight}");
        Assert.Equal(new Vector3(px, py, pz), leg.Point(7f, 2f));
        // A step screen-right on the leg is a step along its screen-right.
        Assert.Equal(1f, leg.Rightward(leg.Point(7f, 0f), leg.Point(7f, 0f) + leg.ScreenRight), 5);
        // Legs along x are centred on 0, legs along z on 20, halfway between z 0 and z 40.
        Assert.Equal(leg.AlongX ? 0f : 20f, leg.Middle);
        // Along undoes Point: it gives back the 7 and ignores the height.
        Assert.Equal(7f, leg.Along(leg.Point(7f, 2f)));
    }

    [Fact]
    public void Plus_goes_round_the_ring_and_minus_back()
    {
        Assert.Equal(new[] { 2, 3, 4, 1 }, new[] { Leg.Front, Leg.Right, Leg.Back, Leg.Left }.Select(l => l.Next.Number));
        Assert.Equal(new[] { 4, 1, 2, 3 }, new[] { Leg.Front, Leg.Right, Leg.Back, Leg.Left }.Select(l => l.Previous.Number));
    }

    /// <summary>
    /// Plus turns 4 and 7 into 1 and otherwise adds one, so -3 gives -2. Minus turns 0 and -3 into
    /// 4 and otherwise takes one off, so 7 gives 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(4, 1, 3)]
    [InlineData(7, 1, 6)]
    [InlineData(-3, -2, 4)]
    public void A_side_number_off_the_ring_steps_by_the_rig_s_own_rule(int n, int plus, int minus)
    {
        Assert.Equal(plus, Leg.Plus(n));
        Assert.Equal(minus, Leg.Minus(n));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_number_that_is_no_leg_is_refused_by_name(int n)
    {
        Assert.False(Leg.TryOf(n, out _));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Leg.Of(n));
        Assert.Contains("1 to 4", e.Message);
        Assert.Equal(n, e.ActualValue);
    }

    [Fact]
    public void The_default_leg_is_the_front_one()
    {
        // A Leg nobody has set is therefore a valid leg, number 1, and not a number 0 that Of
        // would refuse.
        Assert.Equal(Leg.Front, default);
        Assert.Equal(1, default(Leg).Number);
    }

    [Theory]
    [InlineData(-16f, 0f, 0f, 18f, 0f, 0f, 34f)]       // along the front leg, to the right
    [InlineData(-16f, 0f, 0f, 20f, 0f, 10f, 46f)]      // round the right corner
    [InlineData(-16f, 0f, 0f, -20f, 0f, 12f, -16f)]    // round the left corner, the shorter way
    [InlineData(-16f, 0f, 0f, -8f, 0f, 40f, -56f)]     // the back leg, nearer going left
    [InlineData(16f, 0f, 0f, 8f, 0f, 40f, 56f)]        // and from the other end, going right
    [InlineData(-20f, 0f, 30f, -16f, 0f, 0f, 34f)]     // from the left leg back onto the front
    [InlineData(5f, 0f, 0f, 5f, 0f, 0f, 0f)]
    public void The_way_round_the_ring_is_the_shorter_one(float fx, float fy, float fz, float tx, float ty, float tz, float way)
        => Assert.Equal(way, Leg.WayRound(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 3);

    [Theory]
    [InlineData(3f, 0f, 0.5f, 1)]
    [InlineData(20.4f, 0f, 30f, 2)]
    [InlineData(0f, 0f, 39f, 3)]
    [InlineData(-19f, 0f, 12f, 4)]
    public void A_point_belongs_to_the_leg_it_stands_nearest(float x, float y, float z, int leg)
        => Assert.Equal(leg, Leg.Nearest(new Vector3(x, y, z)).Number);
}
