namespace Ringbow.Game;

/// <summary>The arrow: flies as the physics moves it and acts on what its trigger meets.</summary>
public class script_tiroTudo : Component
{
    public NetworkView? view;
    public ObjectTemplate? prefab_obj_danoFB;
    public int dano;
    public SceneObject? dono;
    public bool online;
    public bool semDono;
    /// <summary>The shot was a critical hit; its damage number looks different.</summary>
    public bool critico;

    /// <summary>
    /// More than any arrow deals: twice the base of 10 for a critical hit, 3 for the roll, and 4 to 8 for
    /// each damage item, of which a run holds a few hundred at most.
    /// </summary>
    public const int MaxDamage = 10_000;

    // An object with several colliders is hit once, not once per collider. Room for a few is made with
    // the arrow, so its first touches in flight allocate nothing.
    private readonly HashSet<SceneObject> _struck = new(4, ReferenceEqualityComparer.Instance);

    protected override void OnStart()
    {
        view = GetComponent<NetworkView>();
        Invoke(nameof(Destruir), 5f);
    }

    /// <summary>
    /// Marks the arrow as online and finds its owner: the player <paramref name="_id"/> names (its network
    /// id), or else the player nearest to the arrow.
    /// </summary>
    [RemoteCall]
    public void DonoSet(int _id)
    {
        online = true;
        dono = PlayerIds.Find(World, _id);
        if (dono is not null) return;
        foreach (var p in World.FindAllWithTag(Tags.Player))
        {
            if (dono is null) { dono = p; continue; }
            if (Vector3.Distance(p.Transform.Position, Transform.Position) < Vector3.Distance(dono.Transform.Position, Transform.Position))
                dono = p;
        }
    }

    /// <summary>Removes the arrow where this computer may: offline always; online only its owner, and then on every computer.</summary>
    public void Destruir()
    {
        if (!online) World.Destroy(Object);
        else if (view?.IsMine ?? true) World.Network.Despawn(Object);
    }

    // Whatever the owner: the owner's copy goes on every computer, another's copy only here.
    private void Remove()
    {
        if (online && (view?.IsMine ?? true)) World.Network.Despawn(Object);
        else World.Destroy(Object);
    }

    private bool OwnerHasThunder => dono is { IsDestroyed: false } && (dono.GetComponent<script_playerTudo>()?.bencaoTrovao ?? false);

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (Object.DestroyRequested || o.DestroyRequested) return;
        if (!_struck.Add(o)) return;
        switch (o.Tag)
        {
            case Tags.Inimigo: HitEnemy(o); break;
            case Tags.Mec: HitMech(o); break;
            case Tags.Chefao: HitBoss(o); break;
            case Tags.Chao: Destruir(); break;
            case Tags.Cometa: World.Destroy(o); Remove(); break;
            case Tags.TratorPa: ThrowBack(); break;
            case Tags.Player when semDono: HitPlayer(o); break;
            default: _struck.Remove(o); break;
        }
    }

    private void HitEnemy(SceneObject o)
    {
        var fb = ShowDamage();
        if (!online) o.GetComponent<script_inimigoTudo>()?.DanoTomar(dano);
        else if (view?.IsMine ?? false)
            o.GetComponent<NetworkView>()?.Rpc(nameof(script_inimigoTudo.DanoTomarOn), RpcTarget.AllBuffered, dano, dono is null ? 0 : PlayerIds.Of(dono));
        Finish(fb, o);
    }

    private void HitMech(SceneObject o)
    {
        var fb = ShowDamage();
        o.GetComponent<script_mechPitchTudo>()?.DanoTomar(dano, online);
        Finish(fb, o);
    }

    private void HitBoss(SceneObject o)
    {
        var fb = ShowDamage();
        o.GetComponent<script_chefaoCaminhao>()?.DanoTomar(dano, online);
        o.GetComponent<script_chefaoTratorTudo>()?.DanoTomar(dano, online);
        o.GetComponent<script_chefaoHeliTudo>()?.DanoTomar(dano, online);
        Finish(fb, o);
    }

    private void ThrowBack()
    {
        if (dono is null || dono.IsDestroyed) return;
        Vector3 d = BodyCentre(dono), p = Transform.Position;
        float a = MathF.Atan2(d.Y - p.Y, d.X - p.X) * MathX.Rad2Deg;
        Transform.Rotation = MathX.AngleAxis(a, Vector3.UnitZ);
        var rb = Require<Rigidbody>();
        rb.Velocity = Vector3.Zero;
        rb.AddImpulse(Transform.Right * 30f);
        semDono = true;
        // Thrown back, it may meet the same things again.
        _struck.Clear();
    }

    // The middle of the owner's body: an archer stands on its feet, and an arrow aimed there would hit the ground first.
    private static Vector3 BodyCentre(SceneObject o)
    {
        var c = o.GetComponent<CapsuleCollider>();
        return c is null ? o.Transform.Position : o.Transform.TransformPoint(c.Center);
    }

    private void HitPlayer(SceneObject o)
    {
        o.GetComponent<script_playerTudo>()?.DanoTomar(dano);
        if (!OwnerHasThunder) Destruir();
    }

    private script_danoFB? ShowDamage()
    {
        if (prefab_obj_danoFB is null) return null;
        float r = World.Random.Range(-0.5f, 0.5f);
        var fb = World.Instantiate(prefab_obj_danoFB, Transform.Position + new Vector3(r, 1f, 0f), Quaternion.Identity);
        return fb.GetComponent<script_danoFB>();
    }

    private void Finish(script_danoFB? fb, SceneObject outro)
    {
        if (fb is not null)
        {
            fb.TextSet(dano);
            fb.Transform.EulerAngles = outro.Transform.EulerAngles;
            if (critico) fb.ShowCritical();
        }
        if (!OwnerHasThunder) Destruir();
    }
}
