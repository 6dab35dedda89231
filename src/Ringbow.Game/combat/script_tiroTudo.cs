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

    // An object with several colliders is hit once, not once per collider.
    private readonly HashSet<SceneObject> _atingidos = new(ReferenceEqualityComparer.Instance);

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
        foreach (var p in World.FindAllWithTag("Player"))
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
    private void Remover()
    {
        if (online && (view?.IsMine ?? true)) World.Network.Despawn(Object);
        else World.Destroy(Object);
    }

    private bool DonoTemTrovao => dono is { IsDestroyed: false } && (dono.GetComponent<script_playerTudo>()?.bencaoTrovao ?? false);

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (Object.DestroyRequested || o.DestroyRequested) return;
        if (!_atingidos.Add(o)) return;
        switch (o.Tag)
        {
            case "Inimigo": AcertarInimigo(o); break;
            case "Mec": AcertarMec(o); break;
            case "Chefao": AcertarChefao(o); break;
            case "Chao": Destruir(); break;
            case "Cometa": World.Destroy(o); Remover(); break;
            case "TratorPa": Devolver(); break;
            case "Player" when semDono: AcertarPlayer(o); break;
            default: _atingidos.Remove(o); break;
        }
    }

    private void AcertarInimigo(SceneObject o)
    {
        var fb = CriarDanoFB();
        if (!online) o.GetComponent<script_inimigoTudo>()?.DanoTomar(dano);
        else if (view?.IsMine ?? false)
            o.GetComponent<NetworkView>()?.Rpc(nameof(script_inimigoTudo.DanoTomarOn), RpcTarget.AllBuffered, dano, dono is null ? 0 : PlayerIds.Of(dono));
        Terminar(fb, o);
    }

    private void AcertarMec(SceneObject o)
    {
        var fb = CriarDanoFB();
        o.GetComponent<script_mechPitchTudo>()?.DanoTomar(dano, online);
        Terminar(fb, o);
    }

    private void AcertarChefao(SceneObject o)
    {
        var fb = CriarDanoFB();
        o.GetComponent<script_chefaoCaminhao>()?.DanoTomar(dano, online);
        o.GetComponent<script_chefaoTratorTudo>()?.DanoTomar(dano, online);
        o.GetComponent<script_chefaoHeliTudo>()?.DanoTomar(dano, online);
        Terminar(fb, o);
    }

    private void Devolver()
    {
        if (dono is null || dono.IsDestroyed) return;
        Vector3 d = Corpo(dono), p = Transform.Position;
        float a = MathF.Atan2(d.Y - p.Y, d.X - p.X) * MathX.Rad2Deg;
        Transform.Rotation = MathX.AngleAxis(a, Vector3.UnitZ);
        var rb = GetComponent<Rigidbody>()!;
        rb.Velocity = Vector3.Zero;
        rb.AddImpulse(Transform.Right * 30f);
        semDono = true;
        // Thrown back, it may meet the same things again.
        _atingidos.Clear();
    }

    // The middle of the owner's body: an archer stands on its feet, and an arrow aimed there would hit the ground first.
    private static Vector3 Corpo(SceneObject o)
    {
        var c = o.GetComponent<CapsuleCollider>();
        return c is null ? o.Transform.Position : o.Transform.TransformPoint(c.Center);
    }

    private void AcertarPlayer(SceneObject o)
    {
        o.GetComponent<script_playerTudo>()?.DanoTomar(dano);
        if (!DonoTemTrovao) Destruir();
    }

    private script_danoFB? CriarDanoFB()
    {
        if (prefab_obj_danoFB is null) return null;
        float r = World.Random.Range(-0.5f, 0.5f);
        var fb = World.Instantiate(prefab_obj_danoFB, Transform.Position + new Vector3(r, 1f, 0f), Quaternion.Identity);
        return fb.GetComponent<script_danoFB>();
    }

    private void Terminar(script_danoFB? fb, SceneObject outro)
    {
        if (fb is not null)
        {
            fb.TextSet(dano);
            fb.Transform.EulerAngles = outro.Transform.EulerAngles;
            if (critico) fb.Critico();
        }
        if (!DonoTemTrovao) Destruir();
    }
}
