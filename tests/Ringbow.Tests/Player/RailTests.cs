using System.Numerics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Player;

public class RailTests
{
    [Theory]
    [InlineData(1, 0f, 5f, true)]  // across the front leg: held
    [InlineData(1, 5f, 0f, false)] // along it: free
    [InlineData(2, 5f, 0f, true)]  // across the right leg: held
    [InlineData(2, 0f, 5f, false)]
    public void The_archer_cannot_be_pushed_across_its_leg(int side, float vx, float vz, bool held)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.Enabled = false; // no stick logic resetting the speed
        w.Rig().cameraLado = side;
        w.Run(2);
        var start = p.Transform.Position;
        p.rb.Velocity = new Vector3(vx, 0f, vz);
        w.Run(10);
        var moved = p.Transform.Position - start;
        float across = side == 1 ? moved.Z : moved.X;
        float along = side == 1 ? moved.X : moved.Z;
        if (held) Assert.Equal(0f, across, 4);
        else Assert.True(MathF.Abs(along) > 0.5f, $"moved {moved}");
    }
}
