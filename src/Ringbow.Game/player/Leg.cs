namespace Ringbow.Game;

/// <summary>
/// One of the four legs of the level ring, numbered 1 to 4 as the camera rig's <c>cameraLado</c>:
/// 1 the front (screen-right +x, z 0), 2 the right (+z, x 20), 3 the back (−x, z 40), 4 the left
/// (−z, x −20). Going <see cref="Next"/> follows the ring towards screen-right. Every value is a real
/// leg; an int from outside is taken with <see cref="Of"/> or <see cref="TryOf"/>.
/// </summary>
public readonly record struct Leg
{
    public static readonly Leg Front = new(0);
    public static readonly Leg Right = new(1);
    public static readonly Leg Back = new(2);
    public static readonly Leg Left = new(3);

    // 0..3, so that the default value is the front leg.
    private readonly int _index;

    private Leg(int index) => _index = index;

    /// <summary>1 to 4.</summary>
    public int Number => _index + 1;

    /// <summary>The leg numbered <paramref name="number"/>; a number outside 1..4 throws, naming it.</summary>
    public static Leg Of(int number)
        => TryOf(number, out var leg) ? leg : throw new ArgumentOutOfRangeException(nameof(number), number, "a leg of the ring is numbered 1 to 4");

    /// <summary>The leg numbered <paramref name="number"/>, if it is one of 1..4.</summary>
    public static bool TryOf(int number, out Leg leg)
    {
        leg = new Leg(number - 1);
        return number is >= 1 and <= 4;
    }

    /// <summary>The side number one step plus: 1 → 2 → 3 → 4 → 1; any number of 4 or more gives 1.</summary>
    public static int Plus(int number) => number >= 4 ? 1 : number + 1;

    /// <summary>The side number one step minus: 4 → 3 → 2 → 1 → 4; any number below 2 gives 4.</summary>
    public static int Minus(int number) => number < 2 ? 4 : number - 1;

    public Leg Next => Of(Plus(Number));
    public Leg Previous => Of(Minus(Number));

    /// <summary>The front and back legs run along x, the side legs along z.</summary>
    public bool AlongX => _index is 0 or 2;

    /// <summary>+1 where screen-right is the axis's positive direction (legs 1 and 2), −1 on legs 3 and 4.</summary>
    public float Sign => _index < 2 ? 1f : -1f;

    /// <summary>The turn about the vertical axis that faces this leg, in degrees: 0, −90, −180, 90.</summary>
    public float Yaw => _index switch
    {
        0 => 0f,
        1 => -90f,
        2 => -180f,
        _ => 90f,
    };

    public Quaternion Rotation => MathX.AngleAxis(Yaw, Vector3.UnitY);

    /// <summary>Screen-right on this leg, in the world.</summary>
    public Vector3 ScreenRight => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Away from the camera, across the leg into the ring.</summary>
    public Vector3 Inward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The middle of the leg along its axis: x 0 on the front and back legs, z 20 on the side legs.</summary>
    public float Middle => AlongX ? 0f : 20f;

    /// <summary>The coordinate of <paramref name="p"/> along this leg's axis.</summary>
    public float Along(Vector3 p) => AlongX ? p.X : p.Z;

    /// <summary><paramref name="p"/> moved along this leg's axis to <paramref name="along"/>.</summary>
    public Vector3 WithAlong(Vector3 p, float along) => AlongX ? p with { X = along } : p with { Z = along };

    /// <summary>How far <paramref name="to"/> lies screen-right of <paramref name="from"/> on this leg.</summary>
    public float Rightward(Vector3 from, Vector3 to) => Sign * (Along(to) - Along(from));

    /// <summary>A point on the leg's line: <paramref name="along"/> its axis, at height <paramref name="y"/>.</summary>
    public Vector3 Point(float along, float y) => _index switch
    {
        0 => new Vector3(along, y, 0f),
        1 => new Vector3(20f, y, along),
        2 => new Vector3(along, y, 40f),
        _ => new Vector3(-20f, y, along),
    };

    /// <summary>Each leg is this long, so the ring is four times it round.</summary>
    public const float Length = 40f;

    public const float RingLength = 4 * Length;

    /// <summary>The leg whose line <paramref name="p"/> stands nearest.</summary>
    public static Leg Nearest(Vector3 p)
    {
        float front = MathF.Abs(p.Z), right = MathF.Abs(p.X - 20f), back = MathF.Abs(p.Z - 40f), left = MathF.Abs(p.X + 20f);
        float best = MathF.Min(MathF.Min(front, right), MathF.Min(back, left));
        return best == front ? Front : best == right ? Right : best == back ? Back : Left;
    }

    /// <summary>How far round the ring <paramref name="p"/> stands on this leg, going screen-right from the front leg's left corner: 0 to 160.</summary>
    public float RoundRing(Vector3 p)
    {
        float start = _index switch { 0 => -20f, 1 => 0f, 2 => 20f, _ => 40f };
        return _index * Length + Math.Clamp(Sign * (Along(p) - start), 0f, Length);
    }

    /// <summary>The shorter way round the ring from <paramref name="from"/> to <paramref name="to"/>: positive screen-right (plus), negative screen-left.</summary>
    public static float WayRound(Vector3 from, Vector3 to)
    {
        float d = Nearest(to).RoundRing(to) - Nearest(from).RoundRing(from);
        if (d > RingLength / 2) d -= RingLength;
        if (d < -RingLength / 2) d += RingLength;
        return d;
    }

    public override string ToString() => "leg " + TextForm.Int(Number);
}
