namespace Ringbow.Game;

/// <summary>The mineiro enemy kind. Switched on by the enemy core; its behaviour is not built yet.</summary>
public class script_inimigoMineiroTudo : Component
{
    public SceneObject? obj_player;

    /// <summary>Not built yet: the two-player target.</summary>
    [RemoteCall]
    public void MineiroPlayerAlvoSet(int _id) { }
}
