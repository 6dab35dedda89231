/*
 * Builds the main menu and supplies the canvas and button helpers that the intro, loading and
 * lobby screens build on too. Build makes the canvas first, since the rest hangs under it, then
 * wires the buttons to the click methods of script_admMenu and hands that script the objects it
 * works with. The play choices, the credits and BACK are built along with the rest but switched
 * off before Build ends. Building also uses up the pending notice on the shared OnlinePlay.
 */
namespace Ringbow.Game;

/// <summary>The main menu: background, title, the signpost of main buttons, the play choices, credits and back.</summary>
public static class scene_menu
{
    public const string Name = "scene_menu";

    public static readonly Vector2 ButtonSize = new(500, 150);

    public static void Build(World w, OnlinePlay online, RunMemory? memory = null)
    {
        var canvas = Canvas(w);
        var adm = w.CreateObject("obj_admMenu");
        var menu = adm.AddComponent<script_admMenu>();
        menu.memory = memory ?? new RunMemory();
        var music = adm.AddComponent<AudioPlayer>();
        music.Clip = GameSounds.Menu;
        music.Loop = true;
        music.Volume = 0.6f;

        menu.img_fundo = Hud.Image(w, canvas, "img_fundo", "Sprites/spr_fundoMenu", Vector2.Zero, new Vector2(2560, 1440));
        var titulo = Hud.Text(w, canvas, "txt_titulo", "RINGBOW", new Vector2(0, 540), new Vector2(1600, 200), 128).Require<UiText>();
        titulo.Color = Rgba.FromBytes(255, 216, 74);
        menu.txt_titulo = titulo;

        // The trunk stands behind the column, so the buttons hang on it like signs.
        menu.img_tronco = Hud.Image(w, canvas, "img_tronco", "Sprites/spr_tronco", new Vector2(960, -350), new Vector2(240, 1392));
        var coluna = Hud.Element(w, canvas, "buttonContainer", new Vector2(960, 0), new Vector2(500, 650));
        // The layout places the buttons, which is why they are created at zero. Three of height
        // 150 with two gaps of 84 take 618 of the column's 650, so a fourth would not fit.
        coluna.AddComponent<UiVerticalLayout>().Spacing = 84;
        menu.buttonContainer = coluna;
        Button(w, coluna, "btn_jogar", "PLAY", Vector2.Zero, menu.ClickJogar);
        Button(w, coluna, "btn_creditos", "CREDITS", Vector2.Zero, menu.ClickCreditos);
        Button(w, coluna, "btn_sair", "EXIT", Vector2.Zero, menu.ClickSair);

        // Centres 220 apart and buttons 150 high leave a gap of 70 between the two choices.
        menu.btn_jogar = new[]
        {
            Button(w, canvas, "btn_1jogador", "1 PLAYER", new Vector2(0, 110), menu.Click1Jogador),
            Button(w, canvas, "btn_2jogadores", "2 PLAYERS", new Vector2(0, -110), menu.Click2Jogadores),
        };
        menu.img_creditos = Credits(w, canvas);
        menu.btn_voltar = Button(w, canvas, "btn_voltar", "BACK", new Vector2(0, -560), menu.ClickVoltar);

        // The play choice and BACK keep their size, smaller only on a portrait screen.
        foreach (var b in menu.btn_jogar) b.AddComponent<UiNarrow>();
        menu.btn_voltar.AddComponent<UiNarrow>();
        // Switched off only after the script has its references, so the menu opens on the title
        // and the signpost.
        foreach (var b in menu.btn_jogar) b.SetActive(false);
        menu.img_creditos.SetActive(false);
        menu.btn_voltar.SetActive(false);
        Notice(w, canvas, online);
        MenuRunSummary.Build(w, canvas, online);
        Version(w, canvas);
    }

    // Small in the bottom right corner, for bug reports and for matching a friend's build.
    private static void Version(World w, SceneObject canvas)
    {
        var o = Hud.Text(w, canvas, "txt_versao", "v" + Relay.Wire.BuildVersion.Number, new Vector2(-24, 16), new Vector2(360, 48), 32);
        var r = o.Require<UiRect>();
        // Anchor and pivot both sit at the bottom right corner, so the offset (-24, 16) keeps the
        // text 24 in from the right edge and 16 up from the bottom at any canvas size.
        r.Anchor = new Vector2(1, 0);
        r.Pivot = new Vector2(1, 0);
        var t = o.Require<UiText>();
        t.Color = Rgba.FromBytes(251, 247, 238, 170);
        t.Align = TextAlign.Right;
    }

    // Why the last two-player game ended, said once.
    private static void Notice(World w, SceneObject canvas, OnlinePlay online)
    {
        // Returns when no notice is waiting. Otherwise the text is taken and then cleared on the
        // shared object, so a second Build finds null and shows nothing.
        if (online.Notice is not { } aviso) return;
        online.Notice = null;
        var t = Hud.Text(w, canvas, "txt_aviso", aviso, new Vector2(0, 380), new Vector2(2200, 120), 56).Require<UiText>();
        t.Color = Rgba.FromBytes(255, 170, 150);
        t.Wrap = true;
    }

    private static SceneObject Credits(World w, SceneObject canvas)
    {
        var img = Hud.Image(w, canvas, "img_creditos", "Sprites/spr_creditos", Vector2.Zero, new Vector2(1536, 864));
        // A child of the image, so switching the image off in Build takes the text with it.
        var text = Hud.Text(w, img, "txt_creditos", "RINGBOW\n\nGame, art and music\nby the Ringbow team\n\nThanks for playing!", Vector2.Zero, Vector2.Zero, 64).Require<UiText>();
        Stretch(text.Require<UiRect>());
        text.Color = Rgba.FromBytes(251, 247, 238);
        return img;
    }

    /// <summary>A camera and a HUD canvas in front of it.</summary>
    public static SceneObject Canvas(World w)
    {
        var camObj = w.CreateObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10f);
        var camera = camObj.AddComponent<Camera>();
        camera.Background = Templates.NightSky;

        var canvasObj = w.CreateObject("Canvas");
        canvasObj.AddComponent<UiRect>().Pivot = new Vector2(0.5f, 0.5f);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Camera = camera;
        // With the camera at z -10, a distance of 10 puts the canvas at z 0.
        canvas.PlaneDistance = 10f;
        canvasObj.Transform.SetParent(camObj.Transform, keepWorldPose: false);
        return canvasObj;
    }

    /// <summary>A wooden button whose first child is its label.</summary>
    public static SceneObject Button(World w, SceneObject parent, string name, string label, Vector2 at, Action onClick)
    {
        var b = Hud.Image(w, parent, name, "Sprites/spr_botao", at, ButtonSize);
        b.AddComponent<UiButton>().OnClick(onClick);
        // Swaps the four-character prefix for the label's own, so btn_jogar gets txt_jogar; a name
        // shorter than four characters throws here.
        var text = Hud.Text(w, b, "txt_" + name[4..], label, Vector2.Zero, Vector2.Zero, 64).Require<UiText>();
        Stretch(text.Require<UiRect>());
        text.Color = Rgba.FromBytes(255, 246, 194);
        return b;
    }

    /// <summary>Makes a rectangle cover its parent's.</summary>
    public static void Stretch(UiRect r)
    {
        // The anchors pin the corners to the parent's, and SizeDelta is added to that span, so
        // zero gives the parent's exact size: 500 by 150 for a button's label.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
    }
}
