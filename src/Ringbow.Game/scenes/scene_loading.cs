/*
 * Builds the connection screen around two scripts on one object. script_admLoading receives the
 * background, while script_serverConnect receives the OnlinePlay, the address field, the connect
 * button and the status text. The second script is created before the controls because they are
 * wired to its Connect and Back methods.
 */
namespace Ringbow.Game;

/// <summary>The two-player loading screen: where to connect, how it goes, and the way back.</summary>
public static class scene_loading
{
    public const string Name = "scene_loading";

    public static void Build(World w, OnlinePlay online)
    {
        var canvas = scene_menu.Canvas(w);
        var adm = w.CreateObject("obj_admLoading");
        var loading = adm.AddComponent<script_admLoading>();
        loading.img_fundo = Hud.Image(w, canvas, "img_fundo", "Sprites/spr_fundoMenu", Vector2.Zero, new Vector2(2560, 1440));

        var connect = adm.AddComponent<script_serverConnect>();
        connect.online = online;
        var titulo = Hud.Text(w, canvas, "txt_titulo", "TWO PLAYERS", new Vector2(0, 520), new Vector2(1600, 160), 110).Require<UiText>();
        titulo.Color = Rgba.FromBytes(255, 216, 74);
        Hud.Text(w, canvas, "txt_servidor", "Server", new Vector2(0, 250), new Vector2(1200, 80), 56);
        connect.if_servidor = Hud.Field(w, canvas, "if_servidor", "127.0.0.1", new Vector2(0, 150), new Vector2(1000, 110), 64);
        // Enter in the field and the CONNECT button share one handler, so both ways start the same
        // attempt.
        connect.if_servidor.OnSubmit(connect.Connect);
        connect.btn_conectar = scene_menu.Button(w, canvas, "btn_conectar", "CONNECT", new Vector2(0, -20), connect.Connect);
        // Begins empty; 240 units of height at size 52, with wrapping, leave room for several
        // lines.
        var estado = Hud.Text(w, canvas, "txt_estado", "", new Vector2(0, -260), new Vector2(2200, 240), 52).Require<UiText>();
        connect.txt_estado = estado;
        scene_menu.Button(w, canvas, "btn_voltar", "BACK", new Vector2(0, -560), connect.Back);
        estado.Wrap = true;
        // A narrow window gets the whole screen, smaller.
        canvas.AddComponent<UiFit>();
    }
}
