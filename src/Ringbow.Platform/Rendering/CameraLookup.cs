namespace Ringbow.Platform.Rendering;

public static class CameraLookup
{
    /// <summary>The first active main camera of the scene, in creation order.</summary>
    public static Camera? MainCamera(this World world)
    {
        foreach (var o in world.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<Camera>();
            if (c is not null && c.IsMain && c.Enabled) return c;
        }
        return null;
    }
}
