namespace Ringbow.Game;

/// <summary>The lenhador enemy kind. Switched on by the enemy core; its behaviour is not built yet.</summary>
public class script_inimigoLenhadorTudo : Component
{
    public SceneObject? obj_player;

    /// <summary>Not built yet: the two-player target.</summary>
    [RemoteCall]
    public void LenhadorPlayerAlvoSet(int _id) { }
}
