namespace Ringbow.Game;

/// <summary>The two-player loading screen. There is no multiplayer service yet, so it says so and offers the way back.</summary>
public static class scene_loading
{
    public const string Name = "scene_loading";

    public static void Build(World w)
    {
        var canvas = scene_menu.Canvas(w);
        var loading = w.CreateObject("obj_admLoading").AddComponent<script_admLoading>();
        loading.img_fundo = Hud.Image(w, canvas, "img_fundo", "Sprites/spr_fundoMenu", Vector2.Zero, new Vector2(2560, 1440));
        Hud.Text(w, canvas, "txt_aviso", "Two-player play is not available yet.", Vector2.Zero, new Vector2(2000, 200), 72);
        scene_menu.Button(w, canvas, "btn_voltar", "BACK", new Vector2(0, -620), loading.ClickVoltar);
    }
}
