namespace Ringbow.Game;

// The archer at the ring's corners: reaching one turns the view a quarter, and the archer is held still inside it.
public partial class script_playerTudo
{
    private void ReachCorner(SceneObject quina)
    {
        quinaColidindo = quina;
        TurnAtCorner(quina.Transform.Position);
    }

    // A corner screen-right of the player turns the view plus, one screen-left turns it minus. The
    // legs are tested in one pass, front to left, each against the side as it is by then; a turn puts
    // the player on the corner, so the later tests find it level and turn no further.
    private void TurnAtCorner(Vector3 quina)
    {
        var rig = script_cameraTudo;
        for (int n = 1; n <= 4; n++)
        {
            if (rig.cameraLado != n) continue;
            float d = Leg.Of(n).Rightward(Transform.Position, quina);
            if (d > 0f) rig.CameraLadoSetMais();
            else if (d < 0f) rig.CameraLadoSetMenos();
        }
    }

    private void HoldInCorner() => rb.Velocity = Vector3.Zero;
}
