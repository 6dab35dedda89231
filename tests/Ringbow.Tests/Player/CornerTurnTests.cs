/*
 * Walks the archer right along side one until the rig changes side, then checks that the turn
 * first locks the sticks and later leaves the player one unit along side two.
 */
using System.Numerics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Player;

public class CornerTurnTests
{
    [Fact]
    public void Walking_right_along_side_one_turns_onto_side_two()
    {
        var w = GameWorlds.New().WithoutEnemies();
        w.Run(30);
        var p = w.Player();
        int frames = 0;
        // Gives up after 720 frames, twelve seconds, so a missed corner fails below instead of
        // looping on.
        while (w.Rig().cameraLado == 1 && frames < 60 * 12)
        {
            w.Hold("joyMove", new Vector2(0.7f, 0.7f), 1);
            frames++;
        }
        Assert.Equal(2, w.Rig().cameraLado);
        Assert.False(w.Rig().personagemMover);
        w.Run(70);
        Assert.True(w.Rig().personagemMover);
        var pos = p.Transform.Position;
        Assert.InRange(pos.X, 19.8f, 20.2f); // the last physics step before the stop carries it a little past the corner
        Assert.Equal(1f, pos.Z, 2);
    }
}
