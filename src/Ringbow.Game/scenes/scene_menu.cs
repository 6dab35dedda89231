namespace Ringbow.Game;

/// <summary>The main menu scene; empty until the menus exist.</summary>
public static class scene_menu
{
    public const string Name = "scene_menu";

    public static void Build(World w)
    {
        var camObj = w.CreateObject("Main Camera");
        camObj.Transform.Position = new Vector3(0, 0, -10f);
        camObj.AddComponent<Camera>().Background = Templates.CeuNoite;
    }
}
