namespace Ringbow.Game;

/// <summary>The offline level director: frame rate, level clock, HUD placement, music, day and night, waves, back to the menu.</summary>
public class script_admGameOff : Component
{
    public UiText txt_tempo = null!;
    public float tempo;
    public float cicloCD = 1f;
    public float cicloOffset;
    private Camera? cam;
    private SceneObject? obj_player;
    private SceneObject[] spawnsInimigos = Array.Empty<SceneObject>();
    private readonly DayNightCycle _cycle = new();
    private readonly LevelHud _hud = new();

    /// <summary>The level's floor that catches a falling archer, when it has one (level data; not public, so dumps stay as they were).</summary>
    internal FloorCatch? piso;

    /// <summary>Where the menu hears how a run ended.</summary>
    internal OnlinePlay? online;

    protected override void OnStart()
    {
        World.TargetFrameRate = 60;
        tempo = World.Settings.GetFloat(ProgressKeys.Tempo, 0f);
        Invoke(nameof(TempoSet), 0.1f);
        obj_player = World.FindWithTag(Tags.Player);
        cam = World.MainCamera();
        _cycle.Find(World);
        txt_tempo = World.Require("txt_tempo").Require<UiText>();
        SetUIElementsValue();
        SetUIElementsDisplacement();
        spawnsInimigos = World.FindAllWithTag(Tags.Spawn);
        SpawnarBaus();
        DestruirSpawnsBau();
        DayNightCycle.StartMusic(World, Require<AudioPlayer>());
        if (DayNightCycle.RunsIn(World.ActiveSceneName))
        {
            _cycle.Darken();
            InvokeRepeating(nameof(CicloSet), cicloCD, cicloCD);
        }
        Invoke(nameof(SpawnInimigo), 5f);
    }

    public void TempoSet()
    {
        tempo += 0.1f;
        WriteClock(txt_tempo.Buffer, tempo);
        Invoke(nameof(TempoSet), 0.1f);
    }

    /// <summary>
    /// The clock as minutes:seconds with two decimals; the minutes get a leading 0 only in the first minute.
    /// It is rounded to hundredths first and both parts come from that, so 59.9997 reads 1:00.00, not 00:60.00.
    /// </summary>
    public static string ClockText(float tempo)
    {
        var texto = new TextBuffer();
        WriteClock(texto, tempo);
        return texto.ToString();
    }

    /// <summary>The clock of <see cref="ClockText"/>, written into a widget's buffer without making a string.</summary>
    public static void WriteClock(TextBuffer destino, float tempo)
    {
        long centesimos = (long)Math.Round((double)tempo * 100.0, MidpointRounding.AwayFromZero);
        int minutos = (int)(centesimos / 6000), resto = (int)(centesimos % 6000);
        destino.Set($"{(minutos == 0 ? "0" : "")}{minutos}:{(resto < 1000 ? "0" : "")}{resto / 100f:F2}");
    }

    private int _screenVersion = -1;

    protected override void OnFrame()
    {
        if (DayNightCycle.TurnsEveryFrame(World.ActiveSceneName)) _cycle.Turn(cicloOffset);
        // A desktop window can change size; the HUD follows it.
        if (_screenVersion != World.Screen.Version)
        {
            if (_screenVersion >= 0) SetUIElementsDisplacement();
            _screenVersion = World.Screen.Version;
        }
    }

    public void CicloSet() => _cycle.Tick(cicloOffset, cam, obj_player);

    private void SetUIElementsValue() => _hud.Find(World);

    private void SetUIElementsDisplacement() => _hud.Place(World);

    /// <summary>The click handler of the HUD's back button.</summary>
    public void VoltarMenu() => OnlinePlay.LeaveToMenu(World);

    /// <summary>An enemy wave from the spawn points of the current side, each with a chance of one in two; skipped during a corner turn.</summary>
    public void SpawnInimigo()
    {
        var rig = World.Find(Templates.CameraRigName)?.GetComponent<script_cameraTudo>();
        if (rig is not null && rig.personagemMover) Waves.Launch(World, spawnsInimigos, [rig.cameraLado], false, tempo);
        Invoke(nameof(SpawnInimigo), 15f);
    }

    /// <summary>One chest at every chest spawn point.</summary>
    public void SpawnarBaus() => Waves.SpawnarBaus(World, false);

    /// <summary>The chest spawn points go once they have been used.</summary>
    public void DestruirSpawnsBau() => Waves.DestruirSpawnsBau(World);
}
