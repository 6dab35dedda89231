namespace Ringbow.Game;

// The archer's ways out of a level: a teleporter tapped within reach, and the end of a run (its death or a fall).
public partial class script_playerTudo
{
    /// <summary>How near a teleporter must be for a tap on it to take the player on.</summary>
    public const float TeleporterReach = 5f;

    // Kill rewards this archer took in this level, for the run's summary.
    internal int abates;

    // Where the menu hears how the run ended (the level's director knows); none in a bare test level.
    private OnlinePlay? _play;
    private bool _ended;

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

    /// <summary>
    /// The run ends (the archer fell, or fell off the ring): the partner hears how, the menu gets the
    /// run's summary, and the archer leaves the level (online, the room too). Once per level.
    /// </summary>
    private void EndRun(RunEnd how)
    {
        if (_ended) return;
        _ended = true;
        TellPartner(how, now: true);
        if (_play is not null) _play.LastRun = new RunSummary(how, LevelLabel(), LevelClock(), dinheiro, abates);
        OnlinePlay.LeaveToMenu(World);
    }

    private string LevelLabel() => World.Find("txt_level")?.GetComponent<UiText>()?.Text ?? "";

    private float LevelClock()
    {
        var adm = World.Find(LevelKit.DirectorName);
        var on = adm?.GetComponent<script_admGameOn>();
        if (on is { IsActiveAndEnabled: true }) return on.tempo;
        return adm?.GetComponent<script_admGameOff>()?.tempo ?? 0f;
    }
}
