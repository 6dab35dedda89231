namespace Ringbow.Game;

// The archer's input and movement: taps, the two sticks, walking, jumping, aiming, landing, vines and the level's floor.
public partial class script_playerTudo
{
    private const float DeadZone = 0.6f;
    private const float JumpPushMin = 515f;

    /// <summary>A jump locks jumping for this long, unless the player lands first.</summary>
    public const float JumpLock = 0.25f;

    private readonly List<RayHit> _tapHits = new();
    private float _aim;

    // The level's floor, if it has one (set by the level's builder on its director).
    private FloorCatch? _floor;

    private void HoldAboveFloor()
    {
        if (_floor is not { } piso) return;
        Vector3 pos = Transform.Position;
        if (pos.Y < piso.Below) Transform.Position = new Vector3(pos.X, piso.At, 0f);
    }

    private void Taps()
    {
        var input = World.Input;
        if (input.TouchCount < 1) return;
        var camera = World.MainCamera();
        if (camera is null) return;
        var (origin, dir) = camera.ScreenPointToRay(input.GetTouch(0).Position);
        World.Physics.RaycastAll(origin, dir, float.PositiveInfinity, _tapHits);

        for (int t = 0; t < input.TouchCount; t++)
        {
            if (input.GetTouch(t).Phase != Platform.Input.TouchPhase.Began) continue;
            for (int h = 0; h < _tapHits.Count; h++)
            {
                var alvo = _tapHits[h].Object;
                if (alvo.Tag == Tags.Bau) ItemCriar();
                if (alvo.Tag == Tags.Teleportador) TapTeleporter(alvo);
                if (alvo.Tag == Tags.Onca) alvo.Require<script_oncaTudo>().GaiolaQuebrar();
            }
        }
    }

    private void ReadSticks()
    {
        Vector3 baseMove = joyMoveBaixo.Transform.Position;
        Vector3 knobMove = joyMoveCima.Transform.Position;
        if (Vector3.Distance(baseMove, knobMove) <= DeadZone)
        {
            rb.Velocity = new Vector3(0f, rb.Velocity.Y, 0f);
        }
        else
        {
            // How far the knob is pushed towards screen-right; off a leg, nowhere.
            float h = Leg.TryOf(script_cameraTudo.cameraLado, out var leg) ? leg.Rightward(baseMove, knobMove) : 0f;
            if (MathF.Abs(h) > DeadZone) Move(h > 0 ? 1 : -1);

            float ancorado = Anchored(joyMoveCima).Y - Anchored(joyMoveBaixo).Y;
            if (knobMove.Y > baseMove.Y && ancorado > JumpPushMin) Pulo();
        }

        Vector3 baseTiro = joyTiroBaixo.Transform.Position;
        Vector3 knobTiro = joyTiroCima.Transform.Position;
        float puxado = Vector3.Distance(baseTiro, knobTiro);
        if (puxado > DeadZone && tiroPode) TiroCriar();

        Aim(baseTiro, knobTiro, puxado);
    }

    // The bow turns with the stick; mirrored when the archer faces away from screen-right.
    private void Aim(Vector3 baseTiro, Vector3 knobTiro, float puxado)
    {
        float a = StickAngle(baseTiro, knobTiro);
        if (puxado > 0f && Leg.TryOf(script_cameraTudo.cameraLado, out var leg) && Transform.LocalScale.X * leg.Sign < 0f)
            a = 180f - a;
        arcoOrigin.Transform.LocalRotation = MathX.AngleAxis(a, Vector3.UnitZ);
        _aim = a;
    }

    // The fire stick's angle in degrees: its push along the leg's axis against its push up (off a leg, along z).
    private float StickAngle(Vector3 baseTiro, Vector3 knobTiro)
    {
        bool alongX = Leg.TryOf(script_cameraTudo.cameraLado, out var leg) && leg.AlongX;
        float h = alongX ? knobTiro.X - baseTiro.X : knobTiro.Z - baseTiro.Z;
        return MathF.Atan2(knobTiro.Y - baseTiro.Y, h) * MathX.Rad2Deg;
    }

    private static Vector2 Anchored(SceneObject o) => o.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero;

    public void Move(int _coef)
    {
        if (!IsMine) return;
        Vector3 s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(escalaXIni * _coef, s.Y, s.Z);
        rb.Velocity = Transform.Right * _coef * (moveVelocidadeBase + moveVelocidadeExtra) + new Vector3(0f, rb.Velocity.Y, 0f);
    }

    public void Pulo()
    {
        if (!puloPode || !(puloQuantAtual > 0f)) return;
        puloPode = false;
        puloQuantAtual -= 1f;
        rb.IsKinematic = false;
        rb.Velocity = new Vector3(rb.Velocity.X, 0f, 0f);
        rb.AddImpulse(new Vector3(0f, puloForcaBase + puloForcaExtra, 0f));
        Invoke(nameof(PuloReset), JumpLock);
    }

    public void PuloReset() => puloPode = true;

    // Ground met from above gives the jumps back.
    private void Land(SceneObject chao)
    {
        if (chao.Tag != Tags.Chao || !(Transform.Position.Y > chao.Transform.Position.Y)) return;
        puloPode = true;
        puloQuantAtual = puloQuantMax;
    }

    private void LeaveVine()
    {
        noCipo = false;
        if (IsMine) rb.IsKinematic = false;
    }
}
