namespace Ringbow.Game;

/// <summary>A star field that follows the player along its leg at 80 % of the player's movement.</summary>
public class script_estrelasControladorTudo : Component
{
    public SceneObject? player;

    private const float Paralaxe = 0.8f;
    private float inicio;

    protected override void OnStart()
    {
        player = World.Find("prefab_obj_player");
        inicio = Ao(Transform.Position);
    }

    protected override void OnFrame()
    {
        if (player is null) return;
        Vector3 p = Transform.Position;
        float alvo = inicio + Paralaxe * (Ao(player.Transform.Position) - inicio);
        Transform.Position = p + Transform.Right * (alvo - Ao(p));
    }

    // Position along the field's own right axis: x on the front and back legs, z on the side legs.
    private float Ao(Vector3 p) => Vector3.Dot(p, Transform.Right);
}
