/*
 * Checks that script_objetoProfundidade sets the sorting orders of its renderers from the distance
 * to the camera rig, and leaves them alone when there is no rig. Each scene is built in the
 * callback given to TestWorlds.New and then run for a frame or two.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Scenery;

public class DepthTests
{
    /// <summary>
    /// The distance loses its fraction and is taken from the offset, and each renderer adds its
    /// index: 12.7 with offset 100 gives 88, 89 and 90.
    /// </summary>
    [Theory]
    [InlineData(12.7f, 100, new[] { 88, 89, 90 })]
    [InlineData(0.5f, 0, new[] { 0, 1, 2 })]
    [InlineData(3f, -2, new[] { -5, -4, -3 })]
    public void Orders_fall_by_the_whole_distance_to_the_camera_rig(float distance, int offset, int[] orders)
    {
        var renderers = new List<SpriteRenderer>();
        var w = TestWorlds.New(w =>
        {
            var cam = w.CreateObject("prefab_obj_camera");
            cam.Transform.Position = new Vector3(1f, 2f, 3f);
            var o = w.CreateObject("arbusto");
            o.Transform.Position = new Vector3(1f, 2f, 3f + distance);
            var s = o.AddComponent<script_objetoProfundidade>();
            s.offset = offset;
            for (int i = 0; i < 3; i++) s.renderer.Add(o.AddComponent<SpriteRenderer>());
            renderers = s.renderer;
        });
        w.Run(1);
        Assert.Equal(orders, renderers.Select(r => r.SortingOrder).ToArray());
    }

    [Fact]
    public void Without_a_camera_rig_the_orders_stay()
    {
        SpriteRenderer? sr = null;
        var w = TestWorlds.New(w =>
        {
            var o = w.CreateObject("pedra");
            var s = o.AddComponent<script_objetoProfundidade>();
            s.offset = 7;
            sr = o.AddComponent<SpriteRenderer>();
            // Neither 0 nor the offset 7, so an order written without a rig would show.
            sr.SortingOrder = 3;
            s.renderer.Add(sr);
        });
        w.Run(2);
        Assert.Equal(3, sr!.SortingOrder);
    }
}
