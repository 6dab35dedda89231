namespace Ringbow.Game;

/// <summary>Marks a corner volume of the level ring and records where it stands.</summary>
public class script_quinaTudo : Component
{
    public float x;
    public float z;

    protected override void OnStart()
    {
        x = Transform.Position.X;
        z = Transform.Position.Z;
    }
}
