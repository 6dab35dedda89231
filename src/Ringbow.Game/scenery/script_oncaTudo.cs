namespace Ringbow.Game;

/// <summary>The caged jaguar: the tenth tap on the cage breaks it and lets the jaguar through.</summary>
public class script_oncaTudo : Component
{
    public int clicks;
    public SceneObject? spr_armadilha;

    private const int TapsToFree = 10;

    /// <summary>One tap on the cage.</summary>
    public void GaiolaQuebrar()
    {
        clicks++;
        if (clicks == TapsToFree) Free();
    }

    private void Free()
    {
        spr_armadilha?.SetActive(false);
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.IsTrigger = true;
    }
}
