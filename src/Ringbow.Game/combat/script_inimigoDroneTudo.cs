namespace Ringbow.Game;

/// <summary>The drone: bobs in place until its target comes within 7 units on its side, then flies at it; a touch hurts and ends it.</summary>
public class script_inimigoDroneTudo : Component
{
    public SceneObject? obj_player;
    public Vector3 posIni;
    public bool subir;
    public float idleSpeed;
    public float moveSpeed;
    public float idleDistance;

    private const float AttackDistance = 7f;

    private script_inimigoTudo? _core;

    protected override void OnStart()
    {
        obj_player = World.Find(Templates.PlayerName);
        posIni = Transform.Position;
        _core = GetComponent<script_inimigoTudo>();
    }

    private SceneObject? Target => obj_player is { IsDestroyed: false } p ? p : null;

    // Online only the owner's copy flies and strikes; the other computer's follows its stream.
    private bool Runs => _core?.Runs ?? true;

    protected override void OnFrame()
    {
        if (!Runs) return;
        var alvo = Target;
        if (alvo is null || !MathX.SamePoint(Transform.EulerAngles, alvo.Transform.EulerAngles)) return;
        Vector3 p = alvo.Transform.Position;
        if (Vector3.Distance(Transform.Position, p) < AttackDistance)
            Transform.Position = MathX.MoveTowards(Transform.Position, p, moveSpeed * World.FrameTime);
        else
            Bob();
    }

    private void Bob()
    {
        Vector3 pos = Transform.Position;
        float passo = idleSpeed * World.FrameTime;
        if (subir)
        {
            pos.Y += passo;
            if (pos.Y - posIni.Y > idleDistance) subir = false;
        }
        if (!subir)
        {
            pos.Y -= passo;
            if (posIni.Y - pos.Y > idleDistance) subir = true;
        }
        Transform.Position = pos;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The enemy has two colliders: the second report of the same touch finds the drone already gone.
        if (Object.DestroyRequested || other.Object.Tag != Tags.Player || !Runs) return;
        var alvo = Target?.GetComponent<script_playerTudo>();
        if (alvo is null) return;
        alvo.TakeEnemyHit(World.Random.Range(5, 19));
        // Spent: online its owner removes it from both computers.
        World.Network.Despawn(Object);
    }

    /// <summary>The target the owner chose, by its archer's network id (offline its instance id); a negative id is refused.</summary>
    [RemoteCall]
    public bool DronePlayerAlvoSet(int _id)
    {
        if (_id < 0) return false;
        obj_player = PlayerIds.Find(World, _id);
        GetComponent<script_inimigoTudo>()?.HearTarget(obj_player);
        return true;
    }
}
