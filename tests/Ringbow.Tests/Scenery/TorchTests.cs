/*
 * Checks that torches light by the player's facing, come to rest on the ground and hold their
 * state when no player exists. Most of the tests load a game scene, let it run for a while and
 * then sort its torches by the side their rotation matches. The last builds a world holding a lone
 * torch.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Maths;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Scenery;

public class TorchTests
{
    /// <summary>
    /// Objects without the component yield null, which OfType drops, so the list holds torches
    /// only.
    /// </summary>
    private static List<script_tochaTudo> Torches(World w) =>
        w.Objects.Select(o => o.GetComponent<script_tochaTudo>()).OfType<script_tochaTudo>().ToList();

    private static bool Lit(script_tochaTudo t) => t.spr_tocha!.ActiveSelf && t.luz!.ActiveSelf;
    /// <summary>
    /// Not the negation of Lit: sprite and light must both be off, so a half-lit torch satisfies
    /// neither check.
    /// </summary>
    private static bool Dark(script_tochaTudo t) => !t.spr_tocha!.ActiveSelf && !t.luz!.ActiveSelf;

    private static bool OnSide(script_tochaTudo t, int side) =>
        MathX.SameRotation(t.Transform.Rotation, Leg.Of(side).Rotation);

    [Fact]
    public void Torches_burn_on_the_players_leg_only()
    {
        var w = GameWorlds.New(scene_gameOff_01.Name);
        w.RunSeconds(0.2f);
        var torches = Torches(w);
        // Assert.All passes on an empty list, so these two lines first prove that the scene has
        // torches both on side 1 and off it.
        Assert.Contains(torches, t => OnSide(t, 1));
        Assert.Contains(torches, t => OnSide(t, 3));
        Assert.All(torches, t => Assert.True(OnSide(t, 1) ? Lit(t) : Dark(t)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_torch_on_the_leg_just_turned_onto_lights_within_a_second(int side)
    {
        var w = GameWorlds.New(scene_gameOff_01.Name);
        w.RunSeconds(0.2f);
        // The end of a corner turn: the rig sets the player's facing to the new side's.
        w.Player().Transform.Rotation = Leg.Of(side).Rotation;
        w.RunSeconds(1f);
        var torches = Torches(w);
        Assert.Contains(torches, t => OnSide(t, side));
        Assert.All(torches, t => Assert.True(OnSide(t, side) ? Lit(t) : Dark(t)));
    }

    [Fact]
    public void A_torch_lands_on_the_ground_and_stays_there_as_a_trigger()
    {
        var w = GameWorlds.New(scene_gameOff_01.Name);
        w.RunSeconds(2f);
        var t = Torches(w).First();
        var rb = t.GetComponent<Rigidbody>()!;
        // After landing, gravity is off and the collider is a trigger; the second wait below shows
        // that the torch neither sinks nor drifts in that state.
        Assert.False(rb.UseGravity);
        Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger);
        Vector3 landed = t.Transform.Position;
        Assert.InRange(landed.Y, -0.05f, 0.1f);
        w.RunSeconds(2f);
        Assert.True(MathX.SamePoint(landed, t.Transform.Position));
    }

    [Fact]
    public void Without_a_player_a_torch_keeps_its_state()
    {
        var w = TestWorlds.New(w =>
        {
            var o = SceneryTemplates.Torch.Build(w);
            o.Transform.Rotation = MathX.AngleAxis(90f, Vector3.UnitY);
        });
        w.RunSeconds(1.5f);
        var t = Torches(w).Single();
        Assert.Null(t.player);
        Assert.True(Lit(t));
    }
}
