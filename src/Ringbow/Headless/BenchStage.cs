using System.Numerics;
using Ringbow.Platform;

namespace Ringbow.Headless;

/// <summary>What the benches do to keep the archer where they measure it.</summary>
internal static class BenchStage
{
    /// <summary>
    /// The frames a bench measures: <c>--frames N</c> when given (at least one: ten minutes of play is
    /// 36000), else <paramref name="fallback"/>. False, having said why, for none.
    /// </summary>
    public static bool TryFrames(Options options, int fallback, TextWriter stdout, out int frames)
    {
        frames = options.FramesGiven ? options.Frames : fallback;
        if (frames > 0) return true;
        stdout.WriteLine("bench: --frames needs at least one frame to measure");
        return false;
    }

    /// <summary>Enemies alive and not on their way out; counted by index, so a frame that makes none allocates nothing.</summary>
    public static int EnemiesAlive(World world)
    {
        int n = 0;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++) if (objects[i].Tag == "Inimigo" && !objects[i].DestroyRequested) n++;
        return n;
    }

    /// <summary>
    /// A crowd can shove the archer off the leg's line (and off the ground with it), into a corner,
    /// where the view would turn onto the next leg and the walk would lead off it, or into a pit;
    /// the archer is put back on the line, between <paramref name="minX"/> and <paramref name="maxX"/>.
    /// </summary>
    public static void StayOnLeg(SceneObject player, float minX, float maxX)
    {
        Vector3 p = player.Transform.Position;
        float x = Math.Clamp(p.X, minX, maxX);
        if (p.Z != 0f || x != p.X) player.Transform.Position = new Vector3(x, p.Y, 0f);
    }
}
