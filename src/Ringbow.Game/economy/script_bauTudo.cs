namespace Ringbow.Game;

/// <summary>A chest. So far only its price label exists; rolls, prices and opening are not built yet.</summary>
public class script_bauTudo : Component
{
    public SceneObject txt_preco = null!;
}
