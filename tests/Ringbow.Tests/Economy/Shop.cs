using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Rendering;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Economy;

/// <summary>The flat test leg with chest spawn points on it, and taps.</summary>
internal static class Shop
{
    /// <summary>The flat leg with one chest dropped at each x; runs until they have landed.</summary>
    public static World WithChests(params float[] xs)
    {
        var w = FlatLevel.New(extra: lw =>
        {
            foreach (float x in xs) ChestSpawns.Point(lw, 1, x);
        });
        w.RunSeconds(1f);
        return w;
    }

    public static SceneObject[] Chests(this World w) => w.FindAllWithTag("Bau");
    public static script_bauTudo Bau(this SceneObject chest) => chest.GetComponent<script_bauTudo>()!;

    /// <summary>Puts the player at x on the leg and lets the triggers report.</summary>
    public static void PlayerTo(this World w, float x)
    {
        var p = w.Player();
        p.Transform.Position = new Vector3(x, p.Transform.Position.Y, 0f);
        p.rb.Velocity = Vector3.Zero;
        w.Run(2);
    }

    public static script_itemCaixaTudo Slot(this World w, int n) => w.Find($"img_itemCaixa0{n}")!.GetComponent<script_itemCaixaTudo>()!;
}
