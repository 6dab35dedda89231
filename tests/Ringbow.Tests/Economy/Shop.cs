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

    /// <summary>A one-frame touch on the screen point of an object, then a frame without touches.</summary>
    public static void TapOn(this World w, SceneObject target)
    {
        var sp = w.MainCamera()!.WorldToScreenPoint(target.Transform.Position + new Vector3(0f, 0.4f, 0f));
        w.Input.BeginFeed();
        w.Input.FeedDown(0, new Vector2(sp.X, sp.Y));
        w.Input.EndFeed();
        w.Step(TestWorlds.Dt);
        w.Input.BeginFeed();
        w.Input.EndFeed();
        w.Step(TestWorlds.Dt);
    }

    public static script_itemCaixaTudo Slot(this World w, int n) => w.Find($"img_itemCaixa0{n}")!.GetComponent<script_itemCaixaTudo>()!;
}
