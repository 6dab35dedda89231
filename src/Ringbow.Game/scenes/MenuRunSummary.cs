namespace Ringbow.Game;

/// <summary>
/// The menu's word on the run that just ended in a death or a fall: how it ended, in which level, the
/// level's clock, the coins and the kills, on the menu's free left side. Shown once, on the next
/// visit to the menu only.
/// </summary>
public static class MenuRunSummary
{
    /// <summary>The panel's width in canvas units, before it is scaled down to fit a narrow screen.</summary>
    public const float Width = 1200f;

    public static readonly Rgba HeadlineColor = Rgba.FromBytes(255, 216, 74);
    public static readonly Rgba FiguresColor = Rgba.FromBytes(251, 247, 238);

    /// <summary>Adds the summary to the menu's canvas when there is one to show, and forgets it.</summary>
    public static void Build(World w, SceneObject canvas, OnlinePlay online)
    {
        if (online.LastRun is not { } run) return;
        online.LastRun = null;
        var painel = Hud.Element(w, canvas, "hud_resumo", Vector2.Zero, new Vector2(Width, 420));
        var titulo = Hud.Text(w, painel, "txt_resumoComo", run.Headline, new Vector2(0, 150), new Vector2(Width, 90), 54).Require<UiText>();
        titulo.Color = HeadlineColor;
        var numeros = Hud.Text(w, painel, "txt_resumoNumeros", run.Figures, new Vector2(0, -50), new Vector2(Width, 260), 52).Require<UiText>();
        numeros.Color = FiguresColor;
        var resumo = w.CreateObject("obj_resumo").AddComponent<script_resumoMenu>();
        resumo.hud_resumo = painel;
    }
}
