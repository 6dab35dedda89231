/*
 * Casts rays from the pointer to move the knob spr_joyMoveCima around its base spr_joyMoveBaixo. A
 * press on the tagged collider sets clicado, which lets Drag run each frame until the release
 * clears it and recentres the knob.
 */
namespace Ringbow.Game;

/// <summary>
/// A stick made of world sprites with colliders, dragged by the primary pointer. No level carries it:
/// the archer reads the HUD sticks "joyMove" and "joyTiro", which follow every touch on their own.
/// </summary>
public class script_joyMoveTudo : Component
{
    public ObjectTemplate? prefab_obj_tiro;
    public bool clicado;
    public SceneObject spr_joyMoveBaixo = null!;
    public SceneObject spr_joyMoveCima = null!;
    public SceneObject? obj_player;

    private readonly List<RayHit> _hits = new();

    protected override void OnFrame()
    {
        var input = World.Input;
        var camera = World.MainCamera();
        if (camera is null) return;

        if (input.PointerPressed)
        {
            var (o, d) = camera.ScreenPointToRay(input.PointerPosition);
            // The press counts only if the hit this ray reports, within 100 units, carries the
            // tag; later frames don't test it again, so the pointer may leave the base while
            // dragging.
            if (World.Physics.Raycast(o, d, 100f, out var hit) && hit.Object.Tag == Tags.JoystickTiroBaixo)
            {
                clicado = true;
                World.Log.Line("stick pressed at " + hit.Point);
            }
        }

        if (input.PointerReleased)
        {
            // Clearing this before the drag test keeps the knob centred on the release frame.
            clicado = false;
            spr_joyMoveCima.Transform.Position = spr_joyMoveBaixo.Transform.Position;
        }

        if (clicado) Drag(camera, input.PointerPosition);
    }

    private void Drag(Camera camera, Vector2 ponteiro)
    {
        var (o, d) = camera.ScreenPointToRay(ponteiro);
        World.Physics.RaycastAll(o, d, float.PositiveInfinity, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Object.Tag != Tags.JoyGambi) continue;
            spr_joyMoveCima.Transform.Position = hit.Point;
            Vector3 baseP = spr_joyMoveBaixo.Transform.Position;
            Vector3 knobP = spr_joyMoveCima.Transform.Position;
            // A pull longer than one unit keeps its direction but is cut to length 1: an offset of
            // (3, 4, 0) becomes (0.6, 0.8, 0).
            if (Vector3.Distance(baseP, knobP) > 1f)
                spr_joyMoveCima.Transform.LocalPosition = spr_joyMoveBaixo.Transform.LocalPosition + Vector3.Normalize(knobP - baseP);
        }
    }
}
