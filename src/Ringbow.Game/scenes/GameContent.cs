namespace Ringbow.Game;

/// <summary>Registers every scene and template of the game in a world.</summary>
public static class GameContent
{
    /// <summary>Registers the game; <paramref name="online"/> is how this world plays with another (off unless given).</summary>
    public static void Register(World w, OnlinePlay? online = null)
    {
        online ??= OnlinePlay.Off();
        var memory = new RunMemory();
        Templates.Register(w);
        w.RegisterScene(scene_menu.Name, x => scene_menu.Build(x, online, memory));
        w.RegisterScene(scene_intro.Name, x => scene_intro.Build(x, memory));
        w.RegisterScene(scene_loading.Name, x => scene_loading.Build(x, online));
        w.RegisterScene(scene_lobby.Name, x => scene_lobby.Build(x, online));
        w.RegisterScene(scene_gameOn_01.Name, x => scene_gameOn_01.Build(x, online));
        w.RegisterScene(scene_gameOn_03.Name, x => scene_gameOn_03.Build(x, online));
        Level(w, scene_gameOff_01.Name, scene_gameOff_01.Build, online);
        Level(w, scene_gameOff_02.Name, scene_gameOff_02.Build, online);
        Level(w, scene_gameOff_03.Name, scene_gameOff_03.Build, online);
        Level(w, scene_gameBossOff_01.Name, scene_gameBossOff_01.Build, online);
        Level(w, scene_gameBossOff_02.Name, scene_gameBossOff_02.Build, online);
        Level(w, scene_gameMecOff.Name, scene_gameMecOff.Build, online);
    }

    // An offline level, whose director is told where the menu hears how a run ended.
    private static void Level(World w, string name, Action<World> build, OnlinePlay online)
        => w.RegisterScene(name, x =>
        {
            build(x);
            x.Require(LevelKit.DirectorName).Require<script_admGameOff>().online = online;
        });
}
