using System.Numerics;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Platform;

public class PhysicsTests
{
    private static SceneObject Ground(World w, string name = "ground", float topY = 0f)
    {
        var g = w.CreateObject(name);
        g.Transform.Position = new Vector3(0, topY - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 4);
        return g;
    }

    [Fact]
    public void A_falling_box_begins_one_contact_with_the_ground_and_rests_on_it()
    {
        var journal = new List<string>();
        Recorder rec = null!;
        var w = TestWorlds.New(w =>
        {
            Ground(w);
            var box = w.CreateObject("box");
            box.Transform.Position = new Vector3(0, 3, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().Constraints = Freeze.Rotation;
            rec = box.AddComponent<Recorder>();
            rec.Journal = journal;
            rec.Label = "box";
        });
        w.RunSeconds(3);
        Assert.Equal(new[] { "box:wake", "box:start", "box:begin ground" }, journal);
        Assert.True(rec.ContactStays > 60);
        Assert.InRange(w.Find("box")!.Transform.Position.Y, 0.45f, 0.55f);
    }
}
