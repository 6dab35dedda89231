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
    private readonly CicloDiaNoite _ciclo = new();
    private readonly HudDoNivel _hud = new();

    protected override void OnStart()
    {
        World.TargetFrameRate = 60;
        tempo = World.Settings.GetFloat("tempo", 0f);
        Invoke(nameof(TempoSet), 0.1f);
        obj_player = World.FindWithTag("Player");
        cam = World.MainCamera();
        _ciclo.Encontrar(World);
        txt_tempo = World.Find("txt_tempo")!.GetComponent<UiText>()!;
        SetUIElementsValue();
        SetUIElementsDisplacement();
        spawnsInimigos = World.FindAllWithTag("Spawn");
        SpawnarBaus();
        DestruirSpawnsBau();
        CicloDiaNoite.Musica(World, GetComponent<AudioPlayer>()!);
        if (CicloDiaNoite.CicloNaCena(World.ActiveSceneName))
        {
            _ciclo.Escurecer();
            InvokeRepeating(nameof(CicloSet), cicloCD, cicloCD);
        }
        Invoke(nameof(SpawnInimigo), 5f);
    }

    public void TempoSet()
    {
        tempo += 0.1f;
        RelogioEscrever(txt_tempo.Buffer, tempo);
        Invoke(nameof(TempoSet), 0.1f);
    }

    /// <summary>
    /// The clock as minutes:seconds with two decimals; the minutes get a leading 0 only in the first minute.
    /// It is rounded to hundredths first and both parts come from that, so 59.9997 reads 1:00.00, not 00:60.00.
    /// </summary>
    public static string RelogioTexto(float tempo)
    {
        var texto = new TextBuffer();
        RelogioEscrever(texto, tempo);
        return texto.ToString();
    }

    /// <summary>The clock of <see cref="RelogioTexto"/>, written into a widget's buffer without making a string.</summary>
    public static void RelogioEscrever(TextBuffer destino, float tempo)
    {
        long centesimos = (long)Math.Round((double)tempo * 100.0, MidpointRounding.AwayFromZero);
        int minutos = (int)(centesimos / 6000), resto = (int)(centesimos % 6000);
        destino.Set($"{(minutos == 0 ? "0" : "")}{minutos}:{(resto < 1000 ? "0" : "")}{resto / 100f:F2}");
    }

    private int _telaVersao = -1;

    protected override void OnFrame()
    {
        if (CicloDiaNoite.GiraTodoQuadro(World.ActiveSceneName)) _ciclo.Girar(cicloOffset);
        // A desktop window can change size; the HUD follows it.
        if (_telaVersao != World.Screen.Version)
        {
            if (_telaVersao >= 0) SetUIElementsDisplacement();
            _telaVersao = World.Screen.Version;
        }
    }

    public void CicloSet() => _ciclo.Tique(cicloOffset, cam, obj_player);

    private void SetUIElementsValue() => _hud.Encontrar(World);

    private void SetUIElementsDisplacement() => _hud.Colocar(World);

    /// <summary>The click handler of the HUD's back button.</summary>
    public void VoltarMenu() => World.LoadScene("scene_menu");

    /// <summary>An enemy wave from the spawn points of the current side, each with a chance of one in two; skipped during a corner turn.</summary>
    public void SpawnInimigo()
    {
        var rig = World.Find("prefab_obj_camera")?.GetComponent<script_cameraTudo>();
        if (rig is not null && rig.personagemMover) Ondas.Lancar(World, spawnsInimigos, [rig.cameraLado], false, tempo);
        Invoke(nameof(SpawnInimigo), 15f);
    }

    /// <summary>One chest at every chest spawn point.</summary>
    public void SpawnarBaus() => Ondas.SpawnarBaus(World, false);

    /// <summary>The chest spawn points go once they have been used.</summary>
    public void DestruirSpawnsBau() => Ondas.DestruirSpawnsBau(World);
}
