/*
 * Checks that trigger overlaps between objects of a chosen tag can be silenced without losing
 * other reports. Body builds recorders that write into one shared journal, the world runs three
 * frames, and the tests look for exact lines in it. The first test sets the rule itself; the
 * second relies on the enemy level having it.
 */
using System.Numerics;
using Ringbow.Game;
using Ringbow.Platform;
using Ringbow.Platform.Physics;
using Ringbow.Tests.Support;

namespace Ringbow.Tests.Enemies;

public class CrowdPhysicsTests
{
    private static SceneObject Body(World w, string tag, float x, bool trigger, List<string> journal, bool moving = false)
    {
        // Tag and position form the name, such as Inimigo0.5, and the label repeats it; the
        // expected journal lines are built from both.
        var o = w.CreateObject(tag + x);
        o.Tag = tag;
        o.Transform.Position = new Vector3(x, 0f, 0f);
        if (moving) o.AddComponent<Rigidbody>().UseGravity = false;
        o.AddComponent<BoxCollider>().IsTrigger = trigger;
        o.AddComponent<Recorder>().Journal = journal;
        o.GetComponent<Recorder>()!.Label = o.Name;
        return o;
    }

    [Fact]
    public void Ignored_tags_report_no_trigger_overlap_but_keep_solid_contacts_and_other_tags()
    {
        var journal = new List<string>();
        var w = TestWorlds.New(w =>
        {
            w.Physics.IgnoreTriggerPairs("Inimigo", "Inimigo");
            Body(w, "Inimigo", 0f, trigger: true, journal, moving: true);
            Body(w, "Inimigo", 0.5f, trigger: false, journal);
            Body(w, "Player", 0.2f, trigger: false, journal);
            // This pair stands five units off and is solid on both sides, so its report is a
            // contact begin, not a trigger enter.
            Body(w, "Inimigo", 5f, trigger: false, journal, moving: true);
            Body(w, "Inimigo", 5.5f, trigger: false, journal);
        });
        w.Run(3);
        Assert.DoesNotContain("Inimigo0:enter Inimigo0.5", journal);
        Assert.Contains("Inimigo0:enter Player0.2", journal);
        Assert.Contains("Inimigo5:begin Inimigo5.5", journal);
    }

    [Fact]
    public void In_the_game_two_drones_in_one_place_ignore_each_other_but_still_meet_the_ground()
    {
        var w = EnemyKit.Level();
        var a = EnemyKit.Kind(w, "drone", new Vector3(3f, 0f, 0f));
        EnemyKit.Kind(w, "drone", new Vector3(3.2f, 0f, 0f));
        var journal = new List<string>();
        a.AddComponent<Recorder>().Journal = journal;
        w.Run(3);
        Assert.DoesNotContain(":enter prefab_obj_inimigo", journal);
        Assert.Contains(":enter Chao", journal);
    }
}
