/*
 * Checks which quads ViewVolume rejects as out of sight. The local Outside builds a square facing
 * along z and passes its four corners to the volume, which may reject it only when the whole quad
 * lies past one edge.
 */
using System.Numerics;
using Ringbow.Desktop;

namespace Ringbow.Tests.Drawing;

public class ViewVolumeTests
{
    // A camera at the origin looking along +z, 60 degrees high, 16:9, seeing from 0.3 to 200.
    private static readonly ViewVolume Ahead = new(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 200f);

    // A unit square facing the camera, centred at (x, y, z).
    private static bool Outside(ViewVolume view, float x, float y, float z, float half = 0.5f)
        => view.Outside(new Vector3(x - half, y + half, z), new Vector3(x - half, y - half, z),
            new Vector3(x + half, y - half, z), new Vector3(x + half, y + half, z));

    /// <summary>
    /// At depth 10 the view reaches 10 × tan 30° = 5.77 up and 5.77 × 16/9 = 10.26 sideways. A
    /// square centred at x = 11 starts at 10.5 and is out; at 10.3 it starts at 9.8 and is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, false)]
    [InlineData(0f, 0f, -10f, true)]
    [InlineData(0f, 0f, 0.1f, true)]
    [InlineData(0f, 0f, 250f, true)]
    [InlineData(0f, 0f, 199f, false)]
    [InlineData(11f, 0f, 10f, true)]
    [InlineData(-11f, 0f, 10f, true)]
    [InlineData(0f, 6.5f, 10f, true)]
    [InlineData(0f, -6.5f, 10f, true)]
    [InlineData(10.3f, 0f, 10f, false)]
    [InlineData(0f, 6f, 10f, false)]
    [InlineData(9f, 5f, 10f, false)]
    public void A_quad_is_left_out_only_when_it_lies_wholly_beyond_one_edge_of_the_view(float x, float y, float z, bool outside)
        => Assert.Equal(outside, Outside(Ahead, x, y, z));

    [Fact]
    public void A_quad_larger_than_the_view_that_crosses_it_is_kept()
    {
        // All four corners lie outside the view, but past different edges, so looking only for a
        // corner inside would wrongly drop this quad.
        Assert.False(Outside(Ahead, 0f, 0f, 10f, half: 500f));
        Assert.False(Ahead.Outside(new Vector3(-50, 0, 10), new Vector3(-50, -1, 10), new Vector3(50, -1, 10), new Vector3(50, 0, 10)));
    }

    [Fact]
    public void The_view_turns_with_the_camera()
    {
        // Turned to look along +x: what lay ahead is now to the side.
        var right = new ViewVolume(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 60f, 16f / 9f, 0.3f, 200f);
        Assert.True(Outside(right, 0f, 0f, 10f));
        // The corners are written out because the helper's squares face along z and this one must
        // face along x.
        Assert.False(right.Outside(new Vector3(10, 0.5f, -0.5f), new Vector3(10, -0.5f, -0.5f), new Vector3(10, -0.5f, 0.5f), new Vector3(10, 0.5f, 0.5f)));
        var moved = new ViewVolume(new Vector3(100, 0, 0), Quaternion.Identity, 60f, 16f / 9f, 0.3f, 200f);
        Assert.True(Outside(moved, 0f, 0f, 10f));
        Assert.False(Outside(moved, 100f, 0f, 10f));
    }

    [Fact]
    public void A_view_made_with_default_leaves_nothing_out()
        => Assert.False(Outside(default, 0f, 0f, -10f));
}
