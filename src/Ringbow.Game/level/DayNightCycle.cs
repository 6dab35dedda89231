namespace Ringbow.Game;

/// <summary>
/// Day and night as both level directors run them: the global light, the pivot the sun turns on,
/// the sun, the music of the scene, and the scenes whose cycle runs.
/// </summary>
internal sealed class DayNightCycle
{
    private SceneObject? obj_globalLight;
    private SceneObject? obj_cicloControlador;
    private SceneObject? obj_sol;

    /// <summary>Looks the cycle's objects up; a scene whose day turns into night must have its light and its sun.</summary>
    public void Find(World w)
    {
        bool cycle = RunsIn(w.ActiveSceneName);
        obj_globalLight = cycle ? w.Require("prefab_obj_globalLight") : w.Find("prefab_obj_globalLight");
        obj_cicloControlador = w.Find("cicloControlador");
        obj_sol = cycle ? w.Require("prefab_obj_sol") : w.Find("prefab_obj_sol");
    }

    /// <summary>The scenes whose day turns into night: they start dark and tick the cycle.</summary>
    public static bool RunsIn(string cena) => cena is scene_gameOff_03.Name or scene_gameMecOff.Name;

    /// <summary>The scenes whose pivot also turns a little every frame.</summary>
    public static bool TurnsEveryFrame(string cena) => cena is scene_gameOff_03.Name or scene_gameOn_03.Name;

    /// <summary>The level's music: the director's own clip, but the night and the mech fight have theirs.</summary>
    public static void StartMusic(World w, AudioPlayer audio)
    {
        if (w.ActiveSceneName == scene_gameOff_02.Name) audio.Clip = GameSounds.Noite;
        else if (w.ActiveSceneName == scene_gameMecOff.Name) audio.Clip = GameSounds.MechFight;
        audio.Play();
    }

    public void Darken() => obj_globalLight!.Require<Light2D>().Intensity = 0.1f;

    public void Turn(float offset)
    {
        if (obj_cicloControlador is null) return;
        var e = obj_cicloControlador.Transform.EulerAngles;
        obj_cicloControlador.Transform.EulerAngles = new Vector3(e.X, e.Y, e.Z + offset);
    }

    /// <summary>One tick: the sun moves on, and the light and the sky follow its height; the sun blessing keeps it at 0.7 or more.</summary>
    public void Tick(float offset, Camera? cam, SceneObject? player)
    {
        Turn(offset);
        float d = (obj_sol!.Transform.Position.Y + 35f) * 2f / 70f;
        var luz = obj_globalLight!.Require<Light2D>();
        luz.Intensity = d;
        if (cam is not null) cam.Background = Rgba.FromHsv(0.6388889f, 0.62f, d);
        var p = player?.GetComponent<script_playerTudo>();
        if (p is not null && p.bencaoSol && luz.Intensity < 0.7f) luz.Intensity = 0.7f;
    }
}
