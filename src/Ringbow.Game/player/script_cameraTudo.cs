/*
 * Keeps the rig within fixed margins of obj_player and eases its rotation towards the one that
 * cameraLado gives. A corner turn starts when script_playerTudo, having set quinaColidindo, calls
 * CameraLadoSetMais or CameraLadoSetMenos; these change the side and BeginTurn locks movement.
 * OnFrame eases the view meanwhile, and CameraRotacionar ends the turn one second later by
 * snapping rig and player into place.
 */
namespace Ringbow.Game;

/// <summary>The camera rig: follows the player along the current leg and turns the view a quarter turn at corners.</summary>
public class script_cameraTudo : Component
{
    public SceneObject? obj_player;
    /// <summary>
    /// The player's sticks are read only while this is true; it is false from BeginTurn until
    /// CameraRotacionar.
    /// </summary>
    public bool personagemMover = true;
    public int cameraLado = 1;
    public Quaternion cameraRotacaoAlvo = Quaternion.Identity;
    public Rgba[] camBackFundo = Array.Empty<Rgba>();
    public NetworkView? view;

    private const float MarginAbove = 2f;
    private const float MarginBelow = 4f;
    private const float MarginAlong = 3f;

    protected override void OnStart()
    {
        view = GetComponent<NetworkView>();
        var camera = World.MainCamera();
        if (camera is null) return;
        int fundo = World.ActiveSceneName switch
        {
            scene_gameOff_01.Name => 0,
            scene_gameOff_02.Name => 1,
            scene_gameOn_01.Name => 0,
            _ => -1,
        };
        // A scene without an index, or an array too short for it, leaves the camera's background
        // as it was.
        if (fundo >= 0 && fundo < camBackFundo.Length) camera.Background = camBackFundo[fundo];
    }

    protected override void OnFrame()
    {
        if (obj_player is not null) Follow(obj_player.Transform.Position);
        CameraAlvoSet();
        if (!MathX.SameRotation(Transform.Rotation, cameraRotacaoAlvo)) Turn();
    }

    private void Follow(Vector3 p)
    {
        Vector3 r = Transform.Position;
        if (p.Y - r.Y > MarginAbove) r.Y = p.Y - MarginAbove;
        if (r.Y - p.Y > MarginBelow) r.Y = p.Y + MarginBelow;
        // Along the leg only; off a leg (a side number outside 1..4) the rig keeps its place along it.
        if (Leg.TryOf(cameraLado, out var leg))
        {
            // The rig moves only by the excess over the margin: with the rig at 5 and the player
            // at 10, it goes to 7.
            float at = leg.Along(r), to = leg.Along(p);
            if (to - at > MarginAlong) at = to - MarginAlong;
            if (at - to > MarginAlong) at = to + MarginAlong;
            r = leg.WithAlong(r, at);
        }
        if (r != Transform.Position) Transform.Position = r;
    }

    private void Turn()
    {
        Transform.Rotation = MathX.Slerp(Transform.Rotation, cameraRotacaoAlvo, 0.1f);
        if (obj_player is null) return;
        // This starts from the rig's already advanced rotation, so the player runs one step ahead:
        // with 90 degrees to go, the rig has 81 left and the player 72.9.
        obj_player.Transform.Rotation = MathX.Slerp(Transform.Rotation, cameraRotacaoAlvo, 0.1f);
        var quina = Corner();
        if (quina is null) return;
        Vector3 q = quina.Transform.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, new Vector3(q.X, Transform.Position.Y, q.Z), 0.1f);
    }

    public void CameraAlvoSet()
    {
        // A side outside 1 to 4 keeps the last target.
        if (Leg.TryOf(cameraLado, out var leg)) cameraRotacaoAlvo = leg.Rotation;
    }

    private SceneObject? Corner() => obj_player?.GetComponent<script_playerTudo>()?.quinaColidindo;

    public void CameraLadoSetMais()
    {
        // BeginTurn dereferences the corner and the player unchecked, so this test must come
        // first.
        if (Corner() is null) return;
        cameraLado = Leg.Plus(cameraLado);
        BeginTurn();
    }

    public void CameraLadoSetMenos()
    {
        if (Corner() is null) return;
        cameraLado = Leg.Minus(cameraLado);
        BeginTurn();
    }

    private void BeginTurn()
    {
        personagemMover = false;
        Vector3 q = Corner()!.Transform.Position;
        Vector3 p = obj_player!.Transform.Position;
        obj_player.Transform.Position = new Vector3(q.X, p.Y, q.Z);
        Invoke(nameof(CameraRotacionar), 1f);
    }

    public void CameraRotacionar()
    {
        Transform.Rotation = cameraRotacaoAlvo;
        var quina = Corner();
        // The player may have left the corner during the second, which clears it; the rig then
        // keeps its position.
        if (quina is not null)
        {
            Vector3 q = quina.Transform.Position;
            Transform.Position = new Vector3(q.X, Transform.Position.Y, q.Z);
        }
        if (obj_player is not null) obj_player.Transform.Rotation = cameraRotacaoAlvo;
        personagemMover = true;
        if (obj_player is null) return;

        // One unit along the new leg, towards its middle.
        if (!Leg.TryOf(cameraLado, out var leg)) return;
        Vector3 p = obj_player.Transform.Position;
        float at = leg.Along(p);
        // On leg 2, whose middle is z 20, a player at z 0 goes to 1 and one at z 40 goes to 39.
        obj_player.Transform.Position = leg.WithAlong(p, at + (at > leg.Middle ? -1f : 1f));
    }

    public void PlayerSetOff(SceneObject _player) => obj_player = _player;
}
