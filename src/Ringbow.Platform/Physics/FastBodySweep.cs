using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ringbow.Platform.Physics;

/// <summary>
/// Catches what a fast body passes in one step. A shape that moves further in a step than its own
/// length along the way could jump clean over a thin collider and overlap it at neither end; such a
/// shape is swept from where it was to where it is, and every trigger overlap met on the way is
/// reported as if the step had ended there. Solid pairs are left to the physics library's own
/// continuous detection, switched on for the bodies that are fast.
/// </summary>
internal sealed class FastBodySweep
{
    private readonly PhysicsWorld _pw;
    // Room for a crowded level's bodies from the start: growing them later would allocate in play.
    private JVector[] _from = new JVector[256];
    private JQuaternion[] _turn = new JQuaternion[256];
    private readonly List<(IDynamicTreeProxy Proxy, float Lambda)> _hits = new(16);
    private readonly DynamicTree.SweepCastFilterPre _pre;
    private readonly DynamicTree.SweepCastFilterPost _post;
    private RigidBody? _sweeping;

    public FastBodySweep(PhysicsWorld pw)
    {
        _pw = pw;
        _pre = Pre;
        _post = Post;
    }

    /// <summary>Before a step: where every moving body starts, and continuous detection for the fast ones.</summary>
    public void Before(List<BodyLink> links, float dt)
    {
        if (_from.Length < links.Count)
        {
            Array.Resize(ref _from, links.Count * 2);
            Array.Resize(ref _turn, links.Count * 2);
        }
        for (int i = 0; i < links.Count; i++)
        {
            var body = links[i].Body;
            if (body is null || !links[i].IsMoving) continue;
            _from[i] = body.Position;
            _turn[i] = body.Orientation;
            bool fast = body.MotionType == MotionType.Dynamic && Fast(links[i], body.Orientation, body.Velocity * dt);
            if (body.EnableCcd != fast) body.EnableCcd = fast;
        }
    }

    /// <summary>After a step: sweeps each shape that moved further than its own length and reports the triggers it met.</summary>
    public void After(List<BodyLink> links)
    {
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var body = link.Body;
            if (body is null || !link.IsMoving) continue;
            JVector moved = body.Position - _from[i];
            if (moved.LengthSquared() < 1e-8f) continue;
            float distance = moved.Length();
            foreach (var shape in link.Shapes)
                if (!Narrower(distance, shape) && Length(shape, _turn[i], moved) < distance) Sweep(shape, body, _from[i], _turn[i], moved);
        }
    }

    private static bool Fast(BodyLink link, JQuaternion turn, JVector step)
    {
        if (step.LengthSquared() < 1e-8f) return false;
        float distance = step.Length();
        foreach (var shape in link.Shapes)
            if (!Narrower(distance, shape) && Length(shape, turn, step) < distance) return true;
        return false;
    }

    // A distance well short of a shape's narrowest width is short of its length along any way,
    // which spares the support-map search for nearly every body.
    private static bool Narrower(float distance, RigidBodyShape shape) => distance < 0.99f * Narrowest(shape);

    private static float Narrowest(RigidBodyShape shape) => shape switch
    {
        BoxShape b => MathF.Min(b.Size.X, MathF.Min(b.Size.Y, b.Size.Z)),
        SphereShape s => 2f * s.Radius,
        CapsuleShape c => 2f * c.Radius,
        TransformedShape t => Narrowest(t.OriginalShape),
        _ => 0f,
    };

    // How long a shape is along a direction: between its farthest points either way.
    private static float Length(RigidBodyShape shape, JQuaternion turn, JVector along)
    {
        JVector u = JVector.Normalize(JVector.ConjugatedTransform(along, turn));
        JVector back = -u;
        shape.SupportMap(u, out JVector ahead);
        shape.SupportMap(back, out JVector behind);
        return JVector.Dot(ahead - behind, u);
    }

    private void Sweep(RigidBodyShape shape, RigidBody body, JVector from, JQuaternion turn, JVector moved)
    {
        if (BodyLink.Owner(shape) is not { } mine) return;
        _hits.Clear();
        _sweeping = body;
        _pw.Tree.SweepCast(shape, turn, from, moved, 1f, _pre, _post, out _, out _, out _, out _, out _);
        _sweeping = null;
        foreach (var (proxy, lambda) in _hits)
            if (BodyLink.Owner(proxy) is { } theirs)
                _pw.SweptOverlap(mine, theirs, atStart: lambda <= 0f);
    }

    private bool Pre(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s && s.RigidBody != _sweeping;

    // Every hit is kept and the search goes on, so all that the shape passes is found, not only the first.
    private bool Post(DynamicTree.SweepCastResult result)
    {
        if (result.Entity is not null) _hits.Add((result.Entity, result.Lambda));
        return false;
    }
}
