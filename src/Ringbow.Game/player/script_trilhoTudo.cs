namespace Ringbow.Game;

/// <summary>
/// Keeps a body on the line of its leg: it may move along the leg and up and down, never across it,
/// so a crowd cannot push it off the ring's edge. Which axis is across follows the camera rig's side.
/// </summary>
public class script_trilhoTudo : Component
{
    private Rigidbody? rb;
    private script_cameraTudo? rig;
    private int appliedLeg = -1;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        rig = World.Find(Templates.CameraRigName)?.GetComponent<script_cameraTudo>();
    }

    protected override void OnFrame()
    {
        if (rb is null || rig is null || rig.cameraLado == appliedLeg) return;
        appliedLeg = rig.cameraLado;
        var across = !Leg.TryOf(appliedLeg, out var leg) ? Freeze.None : leg.AlongX ? Freeze.PositionZ : Freeze.PositionX;
        rb.Constraints = (rb.Constraints & ~(Freeze.PositionX | Freeze.PositionZ)) | across;
    }
}
