namespace Ringbow.Game;

/// <summary>Draws nearer objects over further ones: sorting orders fall by one per unit of distance from the camera rig.</summary>
public class script_objetoProfundidade : Component
{
    public List<SpriteRenderer> renderer = new();
    public int offset;
    public SceneObject? cam;

    protected override void OnStart() => cam = World.Find(Templates.CameraRigName);

    protected override void OnFrame()
    {
        if (cam is null) return;
        int d = (int)Vector3.Distance(Transform.Position, cam.Transform.Position);
        for (int i = 0; i < renderer.Count; i++) renderer[i].SortingOrder = i + offset - d;
    }
}
