namespace Ringbow.Game;

/// <summary>
/// Day and night as both level directors run them: the global light, the pivot the sun turns on,
/// the sun, the music of the scene, and the scenes whose cycle runs.
/// </summary>
internal sealed class CicloDiaNoite
{
    private const string CenaMec = "scene_gameMecOff";

    private SceneObject? obj_globalLight;
    private SceneObject? obj_cicloControlador;
    private SceneObject? obj_sol;

    public void Encontrar(World w)
    {
        obj_globalLight = w.Find("prefab_obj_globalLight");
        obj_cicloControlador = w.Find("cicloControlador");
        obj_sol = w.Find("prefab_obj_sol");
    }

    /// <summary>The scenes whose day turns into night: they start dark and tick the cycle.</summary>
    public static bool CicloNaCena(string cena) => cena is "scene_gameOff_03" or CenaMec;

    /// <summary>The scenes whose pivot also turns a little every frame.</summary>
    public static bool GiraTodoQuadro(string cena) => cena is "scene_gameOff_03" or "scene_gameOn_03";

    /// <summary>The level's music: the director's own clip, but the night and the mech fight have theirs.</summary>
    public static void Musica(World w, AudioPlayer audio)
    {
        if (w.ActiveSceneName == "scene_gameOff_02") audio.Clip = "Audios/aud_noite";
        else if (w.ActiveSceneName == CenaMec) audio.Clip = "Audios/aud_mechFight";
        audio.Play();
    }

    public void Escurecer() => obj_globalLight!.GetComponent<Light2D>()!.Intensity = 0.1f;

    public void Girar(float offset)
    {
        if (obj_cicloControlador is null) return;
        var e = obj_cicloControlador.Transform.EulerAngles;
        obj_cicloControlador.Transform.EulerAngles = new Vector3(e.X, e.Y, e.Z + offset);
    }

    /// <summary>One tick: the sun moves on, and the light and the sky follow its height; the sun blessing keeps it at 0.7 or more.</summary>
    public void Tique(float offset, Camera? cam, SceneObject? player)
    {
        Girar(offset);
        float d = (obj_sol!.Transform.Position.Y + 35f) * 2f / 70f;
        var luz = obj_globalLight!.GetComponent<Light2D>()!;
        luz.Intensity = d;
        if (cam is not null) cam.Background = Rgba.FromHsv(0.6388889f, 0.62f, d);
        var p = player?.GetComponent<script_playerTudo>();
        if (p is not null && p.bencaoSol && luz.Intensity < 0.7f) luz.Intensity = 0.7f;
    }
}
