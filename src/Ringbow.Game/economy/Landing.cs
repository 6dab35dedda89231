namespace Ringbow.Game;

/// <summary>Landing of chests and items: they stop dead and stop pushing.</summary>
public static class Landing
{
    public static void Stop(SceneObject o)
    {
        var rb = o.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        var box = o.GetComponent<BoxCollider>();
        if (box is not null) box.IsTrigger = true;
    }
}
