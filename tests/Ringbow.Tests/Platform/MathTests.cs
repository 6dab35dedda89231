/*
 * Tests of the number helpers the game builds on: rotations, stepping towards a point, seeded
 * random ranges, number text and colours. Each test calls pure functions or makes its own
 * generators, so none depends on another. Rotations are compared within a few decimals because
 * they pass through quaternions, while moves, random values and text must match exactly.
 */
using System.Numerics;
using Ringbow.Platform.Maths;

namespace Ringbow.Tests.Platform;

public class MathTests
{
    /// <summary>
    /// The angles are turned into a quaternion and read back, so what returns is the same turn in
    /// another form: -90 reads as 270 and 450 as 90. The pitches stay within 90 degrees of level,
    /// where the reading is not ambiguous.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, -180f, 0f, 0f, 180f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, -30f, 0f, 0f, 330f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-45f, 200f, 170f, 315f, 200f, 170f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.Equal(ex, e.X, 3);
        Assert.Equal(ey, e.Y, 3);
        Assert.Equal(ez, e.Z, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]    // side 1: right is +x
    [InlineData(-90f, 0f, 0f, 1f)]  // side 2: right is +z
    [InlineData(-180f, -1f, 0f, 0f)] // side 3: right is -x
    [InlineData(90f, 0f, 0f, -1f)]  // side 4: right is -z
    public void A_yaw_turns_the_right_axis_the_way_the_ring_sides_expect(float yaw, float rx, float ry, float rz)
    {
        // A yaw of +90 takes +x to -z, and -90 takes it to +z. A flipped sign would swap sides 2
        // and 4 and leave sides 1 and 3 looking right.
        var right = MathX.Rotate(MathX.AngleAxis(yaw, Vector3.UnitY), Vector3.UnitX);
        Assert.Equal(rx, right.X, 4);
        Assert.Equal(ry, right.Y, 4);
        Assert.Equal(rz, right.Z, 4);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // The order shows in the result: pitching first takes +z to -y, which the yaw leaves
        // alone. With the yaw first, +z would go to +x, the pitch would not move it, and Y would
        // be 0.
        var q = MathX.Euler(90f, 90f, 0f);
        // Forward pitched down by x, then turned by y: still straight down.
        var f = MathX.Rotate(q, Vector3.UnitZ);
        Assert.Equal(-1f, f.Y, 4);
        // Rolling first takes +x to +y, and the yaw keeps it there. With the yaw first, +x would
        // end at -z and Y would be 0.
        var r = MathX.Rotate(MathX.Euler(0f, 90f, 90f), Vector3.UnitX);
        Assert.Equal(1f, r.Y, 4);
    }

    [Fact]
    public void Rotations_count_as_equal_only_above_the_dot_threshold()
    {
        var a = MathX.AngleAxis(30f, Vector3.UnitY);
        // The dot product is the cosine of half the angle between the two. Half a degree apart
        // gives about 0.9999905, which must already count as different, while a hundredth of a
        // degree must not.
        Assert.True(MathX.SameRotation(a, MathX.AngleAxis(30.01f, Vector3.UnitY)));
        Assert.False(MathX.SameRotation(a, MathX.AngleAxis(30.5f, Vector3.UnitY)));
    }

    [Fact]
    public void Move_towards_stops_at_the_target()
    {
        Assert.Equal(new Vector3(0.1f, 0, 0), MathX.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 0.1f));
        // Only 0.05 is left and the step is 0.1, so the result is the target itself and not a
        // point beyond it.
        Assert.Equal(new Vector3(0.05f, 0, 0), MathX.MoveTowards(Vector3.Zero, new Vector3(0.05f, 0, 0), 0.1f));
    }

    [Fact]
    public void Integer_ranges_reach_both_ends_and_nothing_outside()
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        // The upper end is included, unlike in the library's own Random.Next. The seed is fixed,
        // so the 2000 draws are the same each time and leave ample room for all three values to
        // turn up.
        for (int i = 0; i < 2000; i++) seen.Add(rng.Range(1, 3));
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        for (int i = 0; i < 2000; i++) Assert.InRange(rng.Range(9, 20), 9, 20);
    }

    [Fact]
    public void Real_ranges_stay_in_the_closed_interval_and_the_same_seed_repeats()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 1000; i++)
        {
            float x = a.Range(0.3f, 0.5f);
            Assert.InRange(x, 0.3f, 0.5f);
            // One draw from each generator per round keeps the two in step. The comparison is
            // exact, because replays need the same bits and not just close values.
            Assert.Equal(x, b.Range(0.3f, 0.5f));
        }
        Assert.NotEqual(new Rng(1).NextUInt(), new Rng(2).NextUInt());
    }

    /// <summary>
    /// Trailing zeros are dropped, so 12 has no decimal point, and digits past the seventh are
    /// rounded away: 5.2999973 becomes 5.299997.
    /// </summary>
    [Theory]
    [InlineData(100f, "100")]
    [InlineData(99.9f, "99.9")]
    [InlineData(12f, "12")]
    [InlineData(5.2999973f, "5.299997")]
    [InlineData(0.1f, "0.1")]
    public void The_general_text_form_keeps_at_most_seven_significant_digits(float v, string text)
        => Assert.Equal(text, TextForm.General(v));

    [Fact]
    public void The_general_form_hides_float_noise_of_sums()
        => Assert.Equal("99.9", TextForm.General(99.8f + 0.1f));

    [Fact]
    public void Hsv_values_above_one_pass_unclamped()
    {
        var c = Rgba.FromHsv(0.6388889f, 0.62f, 2f);
        // The brightest channel equals the value, so 2 has to come through as 2. A clamp would
        // give 1 and lose colours brighter than white.
        Assert.Equal(2f, MathF.Max(c.R, MathF.Max(c.G, c.B)), 4);
        Assert.Equal(Rgba.Black, Rgba.FromHsv(0.6388889f, 0.62f, 0f));
    }
}
