using System.Numerics;
using Ringbow.Platform.Input;

namespace Ringbow.Platform.UI;

/// <summary>
/// An on-screen stick: this object is the base, its first child the knob. A touch that presses inside
/// the base captures the stick; while it is held the knob follows it, limited to the base's radius; when
/// it lifts the knob returns to the centre. Other devices push the knob through <see cref="Push"/>.
/// </summary>
public sealed class OnScreenStick : Component
{
    /// <summary>Radius of the base and of the knob's travel, in canvas units; 0 takes half the base's width.</summary>
    public float Radius { get; set; }

    /// <summary>Id of the touch that holds the stick, or -1.</summary>
    public int CapturedBy { get; private set; } = -1;

    private Vector2 _push;

    public float EffectiveRadius
    {
        get
        {
            if (Radius > 0) return Radius;
            var r = Object.GetComponent<UiRect>();
            return r is null ? 100f : r.Size.X * 0.5f;
        }
    }

    public UiRect? Knob => Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<UiRect>() : null;

    /// <summary>
    /// Pushes the knob this frame in a direction whose length is the fraction of the radius (clamped to 1).
    /// Pushes of one frame add up; a held touch wins over pushes.
    /// </summary>
    public void Push(Vector2 direction) => _push += direction;

    /// <summary>Offset of the knob from the base centre, in canvas units.</summary>
    public Vector2 KnobOffset => Knob?.AnchoredPosition ?? Vector2.Zero;

    internal void Process(InputState input, HashSet<int> claimed)
    {
        var knob = Knob;
        var canvas = Object.GetComponent<UiRect>()?.Canvas;
        if (knob is null || canvas is null || !IsActiveAndEnabled) { _push = Vector2.Zero; return; }
        float radius = EffectiveRadius;
        Vector2 centre = CentreOnCanvas(canvas);

        if (CapturedBy >= 0)
        {
            bool held = false;
            foreach (var t in input.Touches)
            {
                if (t.Id != CapturedBy || t.Phase == TouchPhase.Ended) continue;
                held = true;
                claimed.Add(t.Id);
                knob.AnchoredPosition = Clamp(canvas.ScreenToCanvas(t.Position) - centre, radius);
            }
            if (!held) CapturedBy = -1;
        }
        if (CapturedBy < 0)
        {
            foreach (var t in input.Touches)
            {
                if (t.Phase != TouchPhase.Began || claimed.Contains(t.Id)) continue;
                Vector2 d = canvas.ScreenToCanvas(t.Position) - centre;
                if (d.Length() > radius) continue;
                CapturedBy = t.Id;
                claimed.Add(t.Id);
                knob.AnchoredPosition = Clamp(d, radius);
                break;
            }
        }
        if (CapturedBy < 0)
        {
            Vector2 offset = _push.LengthSquared() > 1e-8f ? Clamp(_push * radius, radius) : Vector2.Zero;
            if (knob.AnchoredPosition != offset) knob.AnchoredPosition = offset;
        }
        _push = Vector2.Zero;
    }

    /// <summary>The base centre in canvas coordinates.</summary>
    public Vector2 CentreOnCanvas(Canvas canvas)
    {
        var p = canvas.Transform.InverseTransformPoint(Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Clamp(Vector2 d, float radius)
    {
        float len = d.Length();
        return len > radius ? d / len * radius : d;
    }

    protected internal override void OnWake() => World.Ui.Register(this);
    protected internal override void OnDestroyed() => World.Ui.Unregister(this);
}
