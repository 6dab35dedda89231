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
    private const byte EstadoAtk = 1;
    private const byte EstadoMachado = 2;
    private const byte EstadoCoefNegativo = 4;
    private const int EstadoLancamentosDesvio = 4;

    private script_inimigoTudo? _nucleo;
    private NetworkView? _view;
    private int _lancamentos;

    private bool Decide => _nucleo?.Decide ?? true;

    protected override void OnStart()
    {
        _nucleo = GetComponent<script_inimigoTudo>();
        _view = GetComponent<NetworkView>();
        if (!Decide)
        {
            _lancamentos = Lancamentos(_view!.StateFlags);
            return;
        }
        MachadoSpawnChamarLiberacao(World.Random.Range(2f, 3f));
        obj_player = World.Find("prefab_obj_player");
    }

    protected override void OnFrame()
    {
        if (!Decide)
        {
            CopiaSeguir();
            return;
        }
        if (spawnarPode) MachadoSpawnar();
        if (World.Network.IsOnline) EstadoPublicar();
    }

    private static int Lancamentos(byte estado) => estado >> EstadoLancamentosDesvio;

    private void EstadoPublicar()
    {
        var anim = Animador();
        int e = (anim?.GetBool("_atk") ?? false ? EstadoAtk : 0)
            | (anim?.GetBool("_machado") ?? false ? EstadoMachado : 0)
            | (Transform.LocalScale.X < 0f ? EstadoCoefNegativo : 0)
            | ((_lancamentos & 3) << EstadoLancamentosDesvio);
        _view!.StateFlags = (byte)e;
    }

    // The copy shows the owner's animation, and throws when the owner has thrown.
    private void CopiaSeguir()
    {
        byte e = _view!.StateFlags;
        var anim = Animador();
        anim?.SetBool("_atk", (e & EstadoAtk) != 0);
        anim?.SetBool("_machado", (e & EstadoMachado) != 0);
        if (Lancamentos(e) == _lancamentos) return;
        _lancamentos = Lancamentos(e);
        MachadoCriar((e & EstadoCoefNegativo) != 0 ? -1f : 1f, imitacao: true);
    }

    public void MachadoSpawnChamarLiberacao(float tempo) => Invoke(nameof(MachadoSpawnLiberar), tempo);

    public void MachadoSpawnLiberar() => spawnarPode = true;

    public void AnimAtkReset() => Animador()?.SetBool("_atk", false);

    public void AnimMachadoReset() => Animador()?.SetBool("_machado", true);

    private SpriteAnimator? Animador() => spr_inimigoLenhador?.GetComponent<SpriteAnimator>();

    private void MachadoSpawnar()
    {
        if (obj_player is not { IsDestroyed: false } alvo) return;
        if (!MathX.SamePoint(Transform.EulerAngles, alvo.Transform.EulerAngles)) return;
        spawnarPode = false;

        MachadoCriar(Transform.LocalScale.X < 0f ? -1f : 1f, imitacao: false);
        _lancamentos++;

        var anim = Animador();
        anim?.SetBool("_atk", true);
        anim?.SetBool("_machado", false);
        Invoke(nameof(AnimAtkReset), 1f);
    }

    private void MachadoCriar(float coef, bool imitacao)
    {
        var direcao = Direcao(Transform.EulerAngles.Y);
        if (direcao is not { } d || prefab_obj_machado is null) return;
        var machado = World.Instantiate(prefab_obj_machado, Transform.Position + d * (coef * offset), Quaternion.Identity);
        var script = machado.GetComponent<script_machadoTudo>();
        if (script is null) return;
        script.imitacao = imitacao;
        script.MachadoInicializar(coef, Object);
    }

    /// <summary>Where an unmirrored throw goes for the four side angles (y compared exactly); none for any other.</summary>
    public static Vector3? Direcao(float y) => y switch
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
        GetComponent<script_inimigoTudo>()?.AlvoOuvir(obj_player);
        return true;
    }
}
