/*
 * Checks when enemy waves appear, using spawn points on the flat leg whose template records a time
 * and makes a plain marker. WithSpawnPoints hands back the world together with the list that the
 * template's callback keeps filling, so each test steers the camera rig, runs the clock and reads
 * the times afterwards.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Economy;

public class WaveTests
{
    /// <summary>The flat leg with enemy spawn points on a side; their "enemies" are markers that note when they were made.</summary>
    private static (World W, List<double> Made) WithSpawnPoints(int side, int count)
    {
        var made = new List<double>();
        var marker = new ObjectTemplate("marca", mw =>
        {
            made.Add(mw.Time);
            return mw.CreateObject("marca");
        });
        var w = FlatLevel.New(extra: lw =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = lw.CreateObject("spawn");
                o.Tag = "Spawn";
                o.Transform.Position = Leg.Of(side).Point(-10f + 5f * i, 0.5f);
                var s = o.AddComponent<script_spawnInimigoTudo>();
                s.prefab_obj_inimigo = marker;
                s.lado = side;
            }
        });
        return (w, made);
    }

    [Fact]
    public void Points_on_another_side_spawn_nothing_and_after_the_turn_each_spawns_half_the_time()
    {
        var (w, made) = WithSpawnPoints(1, 4);
        w.Rig().cameraLado = 2;
        w.RunSeconds(21f); // the waves at 5 s and 20 s
        Assert.Empty(made);

        w.Rig().cameraLado = 1;
        w.RunSeconds(60f); // four waves: 35, 50, 65, 80 s
        // Four points over four waves give at most 16 enemies; 1 to 15 rules out both never and
        // always spawning.
        Assert.InRange(made.Count, 1, 15);
        foreach (var wave in made.GroupBy(t => Math.Round(t)))
        {
            Assert.Contains(wave.Key, new[] { 35.0, 50.0, 65.0, 80.0 });
            Assert.InRange(wave.Count(), 1, 4);
        }
    }

    [Fact]
    public void A_wave_during_a_corner_turn_is_skipped_and_the_next_comes_15_s_later()
    {
        var (w, made) = WithSpawnPoints(1, 8);
        w.RunSeconds(4.9f - 0.5f); // the fixture has run half a second already
        // The clock goes from 4.9 s to 5.2 s while the rig is held, so the 5 s wave falls inside;
        // the next 15 s reach 20.2 s, just past the following one.
        w.Rig().personagemMover = false;
        w.RunSeconds(0.3f);
        w.Rig().personagemMover = true;
        Assert.Empty(made);

        w.RunSeconds(15f);
        Assert.NotEmpty(made);
        Assert.All(made, t => Assert.Equal(20.0, t, 0.02));
    }
}
