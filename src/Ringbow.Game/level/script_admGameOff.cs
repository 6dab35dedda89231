namespace Ringbow.Game;

/// <summary>The offline level director: frame rate, level clock, HUD placement, music, day and night, waves, back to the menu.</summary>
public class script_admGameOff : Component
{
    public UiText txt_tempo = null!;
    public float tempo;
    private SceneObject? obj_globalLight;
    private SceneObject? obj_cicloControlador;
    public float cicloCD = 1f;
    public float cicloOffset;
    private SceneObject? obj_sol;
    private Camera? cam;
    private SceneObject? obj_player;
    private SceneObject[] spawnsInimigos = Array.Empty<SceneObject>();
    private SceneObject?[] barraVidaPlayer = new SceneObject?[3];
    private SceneObject?[] itensCaixa = new SceneObject?[14];
    private SceneObject? btn_voltar;
    private SceneObject? joyMove;
    private SceneObject? joyTiro;
    private SceneObject? img_barraMecAtras;
    private SceneObject? img_barraMecFrente;
    private SceneObject? txt_vidaMec;

    private const string CenaMec = "scene_gameMecOff";

    protected override void OnStart()
    {
        World.TargetFrameRate = 60;
        tempo = World.Settings.GetFloat("tempo", 0f);
        Invoke(nameof(TempoSet), 0.1f);
        obj_player = World.FindWithTag("Player");
        cam = World.MainCamera();
        obj_globalLight = World.Find("prefab_obj_globalLight");
        obj_cicloControlador = World.Find("cicloControlador");
        obj_sol = World.Find("prefab_obj_sol");
        txt_tempo = World.Find("txt_tempo")!.GetComponent<UiText>()!;
        SetUIElementsValue();
        SetUIElementsDisplacement();
        spawnsInimigos = World.FindAllWithTag("Spawn");
        SpawnarBaus();
        DestruirSpawnsBau();
        Musica();
        if (World.ActiveSceneName is "scene_gameOff_03" or CenaMec)
        {
            obj_globalLight!.GetComponent<Light2D>()!.Intensity = 0.1f;
            InvokeRepeating(nameof(CicloSet), cicloCD, cicloCD);
        }
        Invoke(nameof(SpawnInimigo), 5f);
    }

    private void Musica()
    {
        var audio = GetComponent<AudioPlayer>()!;
        if (World.ActiveSceneName == "scene_gameOff_02") audio.Clip = "Audios/aud_noite";
        else if (World.ActiveSceneName == CenaMec) audio.Clip = "Audios/aud_mechFight";
        audio.Play();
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
        if (World.ActiveSceneName is "scene_gameOff_03" or "scene_gameOn_03") GirarCiclo();
        // A desktop window can change size; the HUD follows it.
        if (_telaVersao != World.Screen.Version)
        {
            if (_telaVersao >= 0) SetUIElementsDisplacement();
            _telaVersao = World.Screen.Version;
        }
    }

    private void GirarCiclo()
    {
        if (obj_cicloControlador is null) return;
        var e = obj_cicloControlador.Transform.EulerAngles;
        obj_cicloControlador.Transform.EulerAngles = new Vector3(e.X, e.Y, e.Z + cicloOffset);
    }

    public void CicloSet()
    {
        GirarCiclo();
        float d = (obj_sol!.Transform.Position.Y + 35f) * 2f / 70f;
        var luz = obj_globalLight!.GetComponent<Light2D>()!;
        luz.Intensity = d;
        if (cam is not null) cam.Background = Rgba.FromHsv(0.6388889f, 0.62f, d);
        var player = obj_player?.GetComponent<script_playerTudo>();
        if (player is not null && player.bencaoSol && luz.Intensity < 0.7f) luz.Intensity = 0.7f;
    }

    private void SetUIElementsValue()
    {
        barraVidaPlayer[0] = World.Find("img_vidaBarraFundo");
        barraVidaPlayer[1] = World.Find("img_vidaBarraFrente");
        barraVidaPlayer[2] = World.Find("txt_vida");
        for (int i = 0; i < 7; i++)
        {
            itensCaixa[i] = World.Find("img_itemCaixa0" + (i + 1));
            itensCaixa[i + 7] = World.Find("txt_itemCaixa0" + (i + 1));
        }
        btn_voltar = World.Find("btn_voltar");
        joyMove = World.Find("joyMove");
        joyTiro = World.Find("joyTiro");
        if (World.ActiveSceneName == CenaMec)
        {
            img_barraMecAtras = World.Find("img_vidaBarraAtrasMec");
            img_barraMecFrente = World.Find("img_vidaBarraFrenteMec");
            txt_vidaMec = World.Find("txt_vidaMec");
        }
    }

    private void SetUIElementsDisplacement()
    {
        float W = World.Screen.Width, H = World.Screen.Height;
        foreach (var o in barraVidaPlayer) Colocar(o, W, H, 0f, -0.75f);
        foreach (var o in itensCaixa)
        {
            var r = o?.GetComponent<UiRect>();
            if (r is not null) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, H * 0.5f * -0.9f);
        }
        Colocar(btn_voltar, W, H, 0.9f, 0.8f);
        Colocar(joyMove, W, H, -0.65f, -0.6f);
        Colocar(joyTiro, W, H, 0.65f, -0.6f);
        if (World.ActiveSceneName == CenaMec)
        {
            Colocar(img_barraMecAtras, W, H, 0f, 0.9f);
            Colocar(img_barraMecFrente, W, H, 0f, 0.9f);
            Colocar(txt_vidaMec, W, H, 0f, 0.9f);
        }
    }

    private static void Colocar(SceneObject? o, float W, float H, float a, float b)
    {
        var r = o?.GetComponent<UiRect>();
        if (r is not null) r.AnchoredPosition = new Vector2(W * 0.5f * a, H * 0.5f * b);
    }

    /// <summary>The click handler of the HUD's back button.</summary>
    public void VoltarMenu() => World.LoadScene("scene_menu");

    /// <summary>An enemy wave from the spawn points of the current side, each with a chance of one in two; skipped during a corner turn.</summary>
    public void SpawnInimigo()
    {
        var rig = World.Find("prefab_obj_camera")?.GetComponent<script_cameraTudo>();
        if (rig is not null && rig.personagemMover) OndaSpawnar(rig.cameraLado);
        Invoke(nameof(SpawnInimigo), 15f);
    }

    private void OndaSpawnar(int lado)
    {
        foreach (var o in spawnsInimigos)
        {
            var ponto = o.GetComponent<script_spawnInimigoTudo>();
            if (ponto is null || ponto.lado != lado) continue;
            if (World.Random.Range(0, 1) == 0) ponto.SpawnInimigo(false, tempo);
        }
    }

    /// <summary>One chest at every chest spawn point.</summary>
    public void SpawnarBaus()
    {
        foreach (var o in World.FindAllWithTag("SpawnBau"))
            o.GetComponent<script_spawnBauTudo>()?.SpawnarBau(false);
    }

    /// <summary>The chest spawn points go once they have been used.</summary>
    public void DestruirSpawnsBau()
    {
        foreach (var o in World.FindAllWithTag("SpawnBau"))
            o.GetComponent<script_spawnBauTudo>()?.Destruir();
    }
}
