namespace Ringbow.Game;

// The archer at a teleporter: a tap within reach saves the progress and takes it to the teleporter's scene.
public partial class script_playerTudo
{
    /// <summary>How near a teleporter must be for a tap on it to take the player on.</summary>
    public const float TeleporterReach = 5f;

    private void TapTeleporter(SceneObject teleportador)
    {
        if (Vector3.Distance(Transform.Position, teleportador.Transform.Position) < TeleporterReach)
            Teleport(teleportador.Require<script_teleportadorTudo>().cenaProx);
    }

    // Each computer goes on by itself, with a plain scene load; online a way back to the menu leaves the room.
    private void Teleport(string scene)
    {
        SaveProgress();
        if (scene == scene_menu.Name) OnlinePlay.LeaveToMenu(World);
        else World.LoadScene(scene);
    }
}
