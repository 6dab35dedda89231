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

    private const float DistanciaAtaque = 7f;

    protected override void OnStart()
    {
        obj_player = World.Find("prefab_obj_player");
        posIni = Transform.Position;
    }

    private SceneObject? Alvo => obj_player is { IsDestroyed: false } p ? p : null;

    protected override void OnFrame()
    {
        var alvo = Alvo;
        if (alvo is null || !MathX.SamePoint(Transform.EulerAngles, alvo.Transform.EulerAngles)) return;
        Vector3 p = alvo.Transform.Position;
        if (Vector3.Distance(Transform.Position, p) < DistanciaAtaque)
            Transform.Position = MathX.MoveTowards(Transform.Position, p, moveSpeed * World.FrameTime);
        else
            Flutuar();
    }

    private void Flutuar()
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
        if (Object.DestroyRequested || other.Object.Tag != "Player") return;
        var alvo = Alvo?.GetComponent<script_playerTudo>();
        if (alvo is null) return;
        alvo.DanoTomar(World.Random.Range(5, 19));
        World.Destroy(Object);
    }

    [RemoteCall]
    public void DronePlayerAlvoSet(int _id) => obj_player = PlayerIds.Find(World, _id);
}
