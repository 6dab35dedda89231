/*
 * Builds the intro as one image and a NEXT button that calls script_admIntro.Passar; the script is
 * handed the slide list, the image and the button.
 */
namespace Ringbow.Game;

/// <summary>The intro slides before the first offline level.</summary>
public static class scene_intro
{
    public const string Name = "scene_intro";

    public static string[] Slides() => new[] { "Sprites/spr_intro01", "Sprites/spr_intro02", "Sprites/spr_intro03" };

    public static void Build(World w, RunMemory? memory = null)
    {
        var canvas = scene_menu.Canvas(w);
        var intro = w.CreateObject("obj_admIntro").AddComponent<script_admIntro>();
        intro.memory = memory ?? new RunMemory();
        intro.spr_intro = Slides();
        // Slide 0 is on screen from the start, so the list has to be assigned before this line and
        // hold at least one entry.
        intro.img_intro = Hud.Image(w, canvas, "img_intro", intro.spr_intro[0], Vector2.Zero, new Vector2(2560, 1440)).Require<UiImage>();
        intro.btn = scene_menu.Button(w, canvas, "btn_passar", "NEXT", new Vector2(0, -620), intro.Passar).Require<UiButton>();
    }
}
