namespace Ringbow.Game;

/// <summary>The lumberjack: stands and throws its axe along its facing; throws again 2 to 3 s after catching it.</summary>
public class script_inimigoLenhadorTudo : Component
{
    public ObjectTemplate? prefab_obj_machado;
    public float offset;
    public bool spawnarPode;
    public SceneObject? obj_player;
    public SceneObject? spr_inimigoLenhador;

    protected override void OnStart()
    {
        MachadoSpawnChamarLiberacao(World.Random.Range(2f, 3f));
        obj_player = World.Find("prefab_obj_player");
    }

    protected override void OnFrame()
    {
        if (spawnarPode) MachadoSpawnar();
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

        float coef = Transform.LocalScale.X < 0f ? -1f : 1f;
        var direcao = Direcao(Transform.EulerAngles.Y);
        if (direcao is { } d && prefab_obj_machado is not null)
        {
            var machado = World.Instantiate(prefab_obj_machado, Transform.Position + d * (coef * offset), Quaternion.Identity);
            machado.GetComponent<script_machadoTudo>()?.MachadoInicializar(coef, Object);
        }

        var anim = Animador();
        anim?.SetBool("_atk", true);
        anim?.SetBool("_machado", false);
        Invoke(nameof(AnimAtkReset), 1f);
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

    [RemoteCall]
    public void LenhadorPlayerAlvoSet(int _id) => obj_player = PlayerIds.Find(World, _id);
}
