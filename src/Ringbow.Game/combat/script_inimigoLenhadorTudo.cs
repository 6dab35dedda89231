namespace Ringbow.Game;

/// <summary>
/// The lumberjack: stands and throws its axe along its facing; throws again 2 to 3 s after catching it.
/// Online its owner throws; the other computer's copy sees each throw in the owner's stream and throws
/// a look-alike axe of its own, which hurts nobody.
/// </summary>
public class script_inimigoLenhadorTudo : Component
{
    public ObjectTemplate? prefab_obj_machado;
    public float offset;
    public bool spawnarPode;
    public SceneObject? obj_player;
    public SceneObject? spr_inimigoLenhador;

    // What the owner streams: the two animation flags, the side of the last throw and a count of throws.
    private const byte StateAtk = 1;
    private const byte StateHoldsAxe = 2;
    private const byte StateMirrored = 4;
    private const int StateThrowsShift = 4;

    private script_inimigoTudo? _core;
    private NetworkView? _view;
    private int _throws;

    // Online only the owner's copy throws; the other computer's follows its stream.
    private bool Runs => _core?.Runs ?? true;

    protected override void OnStart()
    {
        _core = GetComponent<script_inimigoTudo>();
        _view = GetComponent<NetworkView>();
        if (!Runs)
        {
            _throws = Throws(_view!.StateFlags);
            return;
        }
        MachadoSpawnChamarLiberacao(World.Random.Range(2f, 3f));
        obj_player = World.Find(Templates.PlayerName);
    }

    protected override void OnFrame()
    {
        if (!Runs)
        {
            FollowOwner();
            return;
        }
        if (spawnarPode) MachadoSpawnar();
        if (World.Network.IsOnline) PublishState();
    }

    public void MachadoSpawnChamarLiberacao(float tempo) => Invoke(nameof(MachadoSpawnLiberar), tempo);

    public void MachadoSpawnLiberar() => spawnarPode = true;

    public void AnimAtkReset() => Animator()?.SetBool("_atk", false);

    public void AnimMachadoReset() => Animator()?.SetBool("_machado", true);

    private SpriteAnimator? Animator() => spr_inimigoLenhador?.GetComponent<SpriteAnimator>();

    private void MachadoSpawnar()
    {
        if (obj_player is not { IsDestroyed: false } alvo) return;
        if (!MathX.SamePoint(Transform.EulerAngles, alvo.Transform.EulerAngles)) return;
        spawnarPode = false;

        ThrowAxe(Transform.LocalScale.X < 0f ? -1f : 1f, lookAlike: false);
        _throws++;

        var anim = Animator();
        anim?.SetBool("_atk", true);
        anim?.SetBool("_machado", false);
        Invoke(nameof(AnimAtkReset), 1f);
    }

    private void ThrowAxe(float coef, bool lookAlike)
    {
        var direcao = ThrowDirection(Transform.EulerAngles.Y);
        if (direcao is not { } d || prefab_obj_machado is null) return;
        var machado = World.Instantiate(prefab_obj_machado, Transform.Position + d * (coef * offset), Quaternion.Identity);
        var axe = machado.GetComponent<script_machadoTudo>();
        if (axe is null) return;
        axe.lookAlike = lookAlike;
        axe.MachadoInicializar(coef, Object);
    }

    private static int Throws(byte state) => state >> StateThrowsShift;

    private void PublishState()
    {
        var anim = Animator();
        int state = (anim?.GetBool("_atk") ?? false ? StateAtk : 0)
            | (anim?.GetBool("_machado") ?? false ? StateHoldsAxe : 0)
            | (Transform.LocalScale.X < 0f ? StateMirrored : 0)
            | ((_throws & 3) << StateThrowsShift);
        _view!.StateFlags = (byte)state;
    }

    // The copy shows the owner's animation, and throws when the owner has thrown.
    private void FollowOwner()
    {
        byte state = _view!.StateFlags;
        var anim = Animator();
        anim?.SetBool("_atk", (state & StateAtk) != 0);
        anim?.SetBool("_machado", (state & StateHoldsAxe) != 0);
        if (Throws(state) == _throws) return;
        _throws = Throws(state);
        ThrowAxe((state & StateMirrored) != 0 ? -1f : 1f, lookAlike: true);
    }

    /// <summary>Where an unmirrored throw goes for the four side angles (y compared exactly); none for any other.</summary>
    public static Vector3? ThrowDirection(float y) => y switch
    {
        0f => Vector3.UnitX,
        270f or -90f => Vector3.UnitZ,
        180f or -180f => -Vector3.UnitX,
        90f or -270f => -Vector3.UnitZ,
        _ => null,
    };

    /// <summary>The target the owner chose, by its archer's network id (offline its instance id); a negative id is refused.</summary>
    [RemoteCall]
    public bool LenhadorPlayerAlvoSet(int _id)
    {
        if (_id < 0) return false;
        obj_player = PlayerIds.Find(World, _id);
        GetComponent<script_inimigoTudo>()?.HearTarget(obj_player);
        return true;
    }
}
