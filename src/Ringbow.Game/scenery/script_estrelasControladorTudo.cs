namespace Ringbow.Game;

/// <summary>A star field that follows the player along its leg at 80 % of the player's movement.</summary>
public class script_estrelasControladorTudo : Component
{
    public SceneObject? player;

    private const float Parallax = 0.8f;
    private float start;

    protected override void OnStart()
    {
        player = World.Find(Templates.PlayerName);
        start = Along(Transform.Position);
    }

    protected override void OnFrame()
    {
        if (player is null) return;
        Vector3 p = Transform.Position;
        float alvo = start + Parallax * (Along(player.Transform.Position) - start);
        Transform.Position = p + Transform.Right * (alvo - Along(p));
    }

    // Position along the field's own right axis: x on the front and back legs, z on the side legs.
    private float Along(Vector3 p) => Vector3.Dot(p, Transform.Right);
}
