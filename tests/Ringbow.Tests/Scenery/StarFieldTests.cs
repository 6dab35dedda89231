/*
 * Checks how a star field from the scenery template moves with the player, and which game scenes
 * hold such fields. The placement tests build a flat level, pose the field in the level's extra
 * callback, then move the player and step one more frame before reading the position. The scene
 * test loads levels by name and counts components instead.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Scenery;

public class StarFieldTests
{
    [Theory]
    [InlineData(10f, 8f)]
    [InlineData(-25f, -20f)]
    [InlineData(0f, 0f)]
    public void The_star_field_follows_the_player_at_four_fifths_along_x(float playerX, float starsX)
    {
        SceneObject? stars = null;
        var w = FlatLevel.New(w =>
        {
            stars = SceneryTemplates.StarField.Build(w);
            stars.Transform.Position = new Vector3(0f, 3f, 45f);
        });
        var player = w.Find("prefab_obj_player")!;
        player.Transform.Position = new Vector3(playerX, player.Transform.Position.Y, 0f);
        // A single frame is enough for the field to reach its new place: player x 10 gives 10 *
        // 0.8 = 8, with y and z untouched.
        w.Run(1);
        Vector3 s = stars!.Transform.Position;
        Assert.Equal(starsX, s.X, 3);
        Assert.Equal(3f, s.Y, 4);
        Assert.Equal(45f, s.Z, 4);
    }

    [Fact]
    public void A_field_on_a_side_leg_follows_along_that_leg_around_where_it_was_placed()
    {
        SceneObject? stars = null;
        var w = FlatLevel.New(w =>
        {
            stars = SceneryTemplates.StarField.Build(w);
            stars.Transform.Position = new Vector3(-25f, 3f, 20f);
            stars.Transform.Rotation = Leg.Of(2).Rotation;
        });
        var player = w.Find("prefab_obj_player")!;
        player.Transform.Position = new Vector3(20f, 0.05f, 30f);
        w.Run(1);
        Vector3 s = stars!.Transform.Position;
        // The field covers four fifths of the distance from its placed z of 20 to the player's 30:
        // 20 + 0.8 * 10 = 28. Its x stays at -25 although the player stands at x 20.
        Assert.Equal(28f, s.Z, 3);
        Assert.Equal(-25f, s.X, 3);
        Assert.Equal(3f, s.Y, 4);
    }

    [Theory]
    [InlineData(scene_gameOff_01.Name, false)]
    [InlineData(scene_gameOff_02.Name, true)]
    [InlineData(scene_gameOff_03.Name, true)]
    [InlineData(scene_gameBossOff_01.Name, false)]
    public void Stars_fill_the_sky_of_the_night_and_cycle_levels(string scene, bool starry)
    {
        var w = GameWorlds.New(scene);
        w.Run(2);
        int fields = w.Objects.Count(o => o.GetComponent<script_estrelasControladorTudo>() is not null);
        Assert.Equal(starry ? 4 : 0, fields);
        Assert.Equal(12, w.Objects.Count(o => o.GetComponent<script_nuvemTudo>() is not null));
    }
}
