namespace Ringbow.Game;

/// <summary>Registers every scene and template of the game in a world.</summary>
public static class GameContent
{
    public static void Register(World w)
    {
        Templates.Register(w);
        w.RegisterScene(scene_menu.Name, scene_menu.Build);
        w.RegisterScene(scene_intro.Name, scene_intro.Build);
        w.RegisterScene(scene_loading.Name, scene_loading.Build);
        w.RegisterScene(scene_gameOff_01.Name, scene_gameOff_01.Build);
        w.RegisterScene(scene_gameOff_02.Name, scene_gameOff_02.Build);
        w.RegisterScene(scene_gameOff_03.Name, scene_gameOff_03.Build);
        w.RegisterScene(scene_gameBossOff_01.Name, scene_gameBossOff_01.Build);
        w.RegisterScene(scene_gameBossOff_02.Name, scene_gameBossOff_02.Build);
        w.RegisterScene(scene_gameMecOff.Name, scene_gameMecOff.Build);
    }
}
