using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.UI;

namespace Ringbow.Desktop;

/// <summary>The window's small OPTIONS button at the bottom left of the main menu, in the menu's own wooden style.</summary>
public static class MenuOptionsButton
{
    public const string Name = "btn_windowOptions";

    /// <summary>Adds the button to the menu's canvas (nothing when there is none); a click runs <paramref name="onClick"/>.</summary>
    public static void Add(World game, Action onClick)
    {
        var canvas = game.Find("Canvas");
        if (canvas is null) return;
        game.Build(() =>
        {
            var b = scene_menu.Button(game, canvas, Name, "OPTIONS", Vector2.Zero, onClick);
            var r = b.GetComponent<UiRect>()!;
            r.Anchor = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(340, 110);
            r.AnchoredPosition = new Vector2(40, 40);
            b.Transform.GetChild(0).Object.GetComponent<UiText>()!.FontSize = 48;
            b.AddComponent<UiNarrow>();
            return b;
        });
    }
}
