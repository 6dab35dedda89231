/*
 * Checks the player's bow: how damage is rolled, how bursts and the cooldown pace the shots, and
 * which way an arrow leaves. Tests of a single shot call TiroCriar directly, while tests of timing
 * go through Fire, which works the fire stick frame by frame and notes when new arrows appear.
 * Burst tests set tiroExtraQuantMax first and then call TiroReset, which loads the extra arrows
 * into the current count.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Combat;

public class ShootingTests
{
    /// <summary>
    /// Arrows already asked to be destroyed are left out, even if the world still lists them.
    /// </summary>
    private static List<script_tiroTudo> Arrows(World w)
        => w.Objects.Select(o => o.GetComponent<script_tiroTudo>()).Where(t => t is not null && !t.Object.DestroyRequested).Select(t => t!).ToList();

    /// <summary>
    /// The base is 10 and the extra 5. A critical gives 10 x 2 + 5 + 1 to 3, or 26 to 28, and a
    /// normal shot 10 + 5 + 1 to 3, or 16 to 18. The two ranges do not meet, so the damage alone
    /// tells which kind of shot it was.
    /// </summary>
    [Theory]
    [InlineData(100, 26, 28)]
    [InlineData(-5, 16, 28)]
    public void Damage_is_the_base_doubled_on_a_critical_plus_extra_plus_a_roll_of_one_to_three(int chance, int min, int max)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.tiroDanoExtra = 5;
        p.tiroCriticoChance = chance;
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            // Makes the bow ready again, so that the cooldown of the previous shot cannot hold
            // back this one.
            p.tiroPode = true;
            p.TiroCriar();
            var arrow = w.Objects.Last(o => o.GetComponent<script_tiroTudo>() is not null).GetComponent<script_tiroTudo>()!;
            seen.Add(arrow.dano);
            Assert.Equal(arrow.dano >= 26, arrow.critico);
            w.Destroy(arrow.Object);
            w.Run(1);
        }
        Assert.All(seen, d => Assert.InRange(d, min, max));
        if (chance > 0) Assert.Equal(new[] { 26, 27, 28 }, seen.Order());
        else
        {
            // A floor of one in a hundred: normal shots 16..18, a few criticals 26..28.
            Assert.Contains(18, seen);
            Assert.Contains(seen, d => d >= 26);
            Assert.DoesNotContain(seen, d => d > 18 && d < 26);
        }
    }

    // Frames on which a new arrow appeared while the fire stick was held for the first `held` of `frames` frames.
    private static List<long> Fire(World w, int held, int frames)
    {
        var fired = new List<long>();
        // Arrows made later carry higher ids, so anything above this mark is new and older arrows
        // are not counted again.
        int last = w.Objects.Max(o => o.InstanceId);
        for (int i = 0; i < frames; i++)
        {
            // The stick is set anew for each single frame, and a zero vector counts as released.
            w.Hold("joyTiro", i < held ? new Vector2(1, 0) : Vector2.Zero, 1);
            foreach (var o in w.Objects)
                if (o.GetComponent<script_tiroTudo>() is not null && o.InstanceId > last) { fired.Add(w.FrameCount); last = o.InstanceId; }
        }
        return fired;
    }

    [Fact]
    public void A_burst_fires_three_arrows_within_a_second_while_the_stick_is_held_and_the_cooldown_refills_it()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.tiroExtraQuantMax = 2;
        p.TiroReset();
        // A cooldown of 3 seconds outlasts the 90 frames, so the three arrows are one burst: the
        // first shot and its two extras.
        p.tiroCDBase = 3f;
        var fired = Fire(w, held: 90, frames: 90);
        Assert.Equal(3, fired.Count);
        Assert.InRange((fired[2] - fired[0]) / 60f, 0.6f, 1.0f);
        Assert.False(p.tiroPode);
        w.RunSeconds(3f);
        Assert.True(p.tiroPode);
        // The end of the cooldown makes the bow ready and also refills the extra arrows.
        Assert.Equal(2, p.tiroExtraQuantAtual);
    }

    /// <summary>
    /// One frame of holding gives only the first arrow. After 33 frames, a little over half a
    /// second, one follow-up has come and the second is still due.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(33, 2)]
    public void A_burst_stops_once_the_fire_stick_is_released(int held, int arrows)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.tiroExtraQuantMax = 2;
        p.TiroReset();
        p.tiroCDBase = 3f;
        var fired = Fire(w, held, frames: 120);
        // The first arrow at the push, then only the follow-ups that came while the stick was still held.
        Assert.Equal(arrows, fired.Count);
        // FrameCount less 120 is the frame on which Fire began, so no arrow may come later than
        // one frame after the hold.
        Assert.All(fired, f => Assert.True(f <= w.FrameCount - 120 + held + 1, $"an arrow at frame {f} after the release"));
    }

    [Fact]
    public void A_short_cooldown_with_extra_arrows_ends_when_the_stick_is_released()
    {
        // A cooldown shorter than the gap between burst arrows: each follow-up finds the bow ready again.
        var w = FlatLevel.New();
        var p = w.Player();
        p.tiroCDBase = 0.3f;
        p.tiroExtraQuantMax = 1;
        p.TiroReset();
        // The first shot has its own call to Fire, so the second call reports only arrows that
        // came after the release.
        Fire(w, held: 1, frames: 1);
        var after = Fire(w, held: 0, frames: 600);
        Assert.Empty(after);
        Assert.True(p.tiroPode);
        // No follow-up may remain scheduled, or it would fire later without the stick.
        Assert.False(p.IsInvoking(nameof(script_playerTudo.BurstShot)));
    }

    /// <summary>
    /// The reduction is taken from a base of 0.6 seconds: 0.5 leaves 0.1, while 0.6 and 50 would
    /// leave nothing or less and are held at one frame, 1/60.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0.6f, 1f / 60f)]
    [InlineData(50f, 1f / 60f)]
    public void Cooldown_items_never_take_the_cooldown_below_one_frame(float reducao, float cd)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        p.tiroCDReducao = reducao;
        Assert.Equal(cd, p.ShotCooldown, 5);
        // Held for a second, the bow fires at most once a frame and the game raises no error.
        var fired = Fire(w, held: 60, frames: 60);
        Assert.InRange(fired.Count, 1, 60);
        // A frame listed twice would mean two arrows on the same frame.
        Assert.Equal(fired.Count, fired.Distinct().Count());
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Opposite sides of the ring share a direction: 1 and 3 shoot along plus X, 2 and 4 along plus
    /// Z, and never along the minus axis.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0f)]
    [InlineData(2, 0f, 1f)]
    [InlineData(3, 1f, 0f)]
    [InlineData(4, 0f, 1f)]
    public void An_arrow_from_a_released_stick_flies_along_plus_x_or_plus_z(int side, float vx, float vz)
    {
        var w = FlatLevel.New();
        var p = w.Player();
        w.Rig().cameraLado = side;
        p.TiroCriar();
        var arrow = Arrows(w).Single();
        // Dividing by the launch force leaves the bare direction, of length 1.
        var v = arrow.GetComponent<Ringbow.Platform.Physics.Rigidbody>()!.Velocity / p.tiroForcaLancamento;
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vz, v.Z, 4);
        Assert.Same(p.Object, arrow.dono);
    }

    [Fact]
    public void Pushing_the_fire_stick_shoots_along_it_and_plays_the_bow()
    {
        var w = FlatLevel.New();
        var p = w.Player();
        // The stick is pushed diagonally and not fully. Only its direction is checked, which
        // normalised gives about 0.7071 on each axis.
        w.Hold("joyTiro", new Vector2(0.6f, 0.6f), 1);
        var arrow = Arrows(w).Single();
        var v = Vector3.Normalize(arrow.GetComponent<Ringbow.Platform.Physics.Rigidbody>()!.Velocity);
        Assert.Equal(MathF.Sqrt(0.5f), v.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), v.Y, 3);
        Assert.Equal(1, p.GetComponent<Ringbow.Platform.Audio.AudioPlayer>()!.PlayCount);
    }
}
