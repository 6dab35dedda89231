namespace Ringbow.Game;

/// <summary>
/// What the online levels add to the level HUD: the line that says the game waits for a second player
/// (with the room's name), a banner for what the partner did, the partner's panel (health bar and
/// coins) and the arrow at the screen's edge that points the way round the ring to the partner.
/// </summary>
public static class OnlineHud
{
    public const float PanelBarWidth = 360f;
    public const float PanelBarHeight = 40f;
    public const float ArrowSize = 96f;

    /// <summary>The waiting line's colour: the HUD's pale yellow.</summary>
    public static readonly Rgba WaitingColor = Rgba.FromBytes(255, 246, 194);

    /// <summary>The banner's colour: the title's gold.</summary>
    public static readonly Rgba BannerColor = Rgba.FromBytes(255, 216, 74);

    /// <summary>Adds the widgets to the level's canvas and the component that runs them; the level's HUD must be there first.</summary>
    public static script_parceiroHud Build(World w, script_admGameOn adm)
    {
        var canvas = w.Require("Canvas");
        var hud = w.CreateObject("obj_parceiroHud").AddComponent<script_parceiroHud>();
        hud.adm = adm;

        var espera = Hud.Text(w, canvas, "txt_espera", "", Vector2.Zero, new Vector2(2200, 80), 48).Require<UiText>();
        espera.Color = WaitingColor;
        hud.txt_espera = espera;
        var aviso = Hud.Text(w, canvas, "txt_avisoParceiro", "", Vector2.Zero, new Vector2(2200, 90), 60).Require<UiText>();
        aviso.Color = BannerColor;
        hud.txt_avisoParceiro = aviso;

        // The panel hangs from its left edge, under the money text; its parts are placed from its middle.
        var painel = Hud.Element(w, canvas, "hud_parceiro", Vector2.Zero, new Vector2(PanelBarWidth, 150));
        painel.Require<UiRect>().Pivot = new Vector2(0f, 0.5f);
        hud.hud_parceiro = painel;
        var rotulo = Hud.Text(w, painel, "txt_parceiro", "PARTNER", new Vector2(0, 52), new Vector2(PanelBarWidth, 44), 36).Require<UiText>();
        rotulo.Align = TextAlign.Left;
        rotulo.Color = script_playerTudo.OtherTint;
        var fundo = Hud.Image(w, painel, "img_parceiroBarraFundo", "Sprites/spr_vidaBarraFundo", new Vector2(-PanelBarWidth / 2, 4), new Vector2(PanelBarWidth, PanelBarHeight));
        fundo.Require<UiRect>().Pivot = new Vector2(0, 0.5f);
        var frente = Hud.Image(w, painel, "img_parceiroBarraFrente", "Sprites/spr_vidaBarraFrente", new Vector2(-PanelBarWidth / 2, 4), new Vector2(PanelBarWidth, PanelBarHeight));
        frente.Require<UiRect>().Pivot = new Vector2(0, 0.5f);
        hud.img_parceiroBarraFrente = frente;
        hud.txt_parceiroVida = Hud.Text(w, painel, "txt_parceiroVida", "", new Vector2(0, 4), new Vector2(PanelBarWidth, PanelBarHeight), 36).Require<UiText>();
        var dinheiro = Hud.Text(w, painel, "txt_parceiroDinheiro", "", new Vector2(0, -46), new Vector2(PanelBarWidth, 44), 40).Require<UiText>();
        dinheiro.Align = TextAlign.Left;
        hud.txt_parceiroDinheiro = dinheiro;

        var seta = Hud.Image(w, canvas, "img_parceiroSeta", "Sprites/spr_setaParceiro", Vector2.Zero, new Vector2(ArrowSize, ArrowSize));
        seta.Require<UiImage>().Color = script_playerTudo.OtherTint;
        hud.img_parceiroSeta = seta;
        return hud;
    }
}
