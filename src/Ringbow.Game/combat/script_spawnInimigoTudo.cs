namespace Ringbow.Game;

/// <summary>An enemy spawn point: makes enemies for the director's waves, and in the first boss scene on its own timer.</summary>
public class script_spawnInimigoTudo : Component
{
    public NetworkView? view;
    public ObjectTemplate? prefab_obj_inimigo;
    public SceneObject? cam;
    public int lado;

    protected override void OnStart()
    {
        cam = World.Find(Templates.CameraRigName);
        view = GetComponent<NetworkView>();
        if (World.ActiveSceneName == scene_gameBossOff_01.Name) Invoke(nameof(SpawnInimigo2), 5f);
    }

    /// <summary>The boss scene's own timer: an enemy at this point every 3 to 4 seconds.</summary>
    public void SpawnInimigo2()
    {
        if (prefab_obj_inimigo is not null) World.Instantiate(prefab_obj_inimigo, Transform.Position, Quaternion.Identity);
        Invoke(nameof(SpawnInimigo2), World.Random.Range(3f, 4f));
    }

    /// <summary>One enemy now, with the level clock <paramref name="_tempo"/> for its health.</summary>
    public void SpawnInimigo(bool _online, float _tempo)
    {
        if (prefab_obj_inimigo is null) return;
        if (_online) SpawnOnline(_tempo);
        else SpawnOffline(_tempo);
    }

    private void SpawnOffline(float _tempo)
    {
        int cameraLado = cam?.GetComponent<script_cameraTudo>()?.cameraLado ?? 0;
        float r = World.Random.Range(-15f, 15f);
        if (!Leg.TryOf(cameraLado, out var leg)) return;
        // Within 15 of the leg's middle; on the back leg turned +180, not -180 as the view is.
        float guinada = leg == Leg.Back ? 180f : leg.Yaw;
        var inimigo = World.Instantiate(prefab_obj_inimigo!, leg.Point(leg.Middle + r, 0f), MathX.AngleAxis(guinada, Vector3.UnitY));
        inimigo.GetComponent<script_inimigoTudo>()?.StatusSet(_tempo);
    }

    // The kind and the health roll are drawn here, once, and travel with the clock: every copy makes the same enemy.
    private void SpawnOnline(float _tempo)
    {
        var inimigo = World.Network.Spawn(World, prefab_obj_inimigo!.Name, Transform.Position, Quaternion.Identity);
        if (inimigo is null) return;
        var (tipo, r) = script_inimigoTudo.DrawStatus(World.Random);
        inimigo.GetComponent<NetworkView>()?.Rpc(nameof(script_inimigoTudo.StatusSetOn), RpcTarget.AllBuffered, _tempo, tipo, r);
    }

    /// <summary>Removes this spawn point half a second from now; its own timer stops at once.</summary>
    public void Destruir()
    {
        CancelInvoke(nameof(SpawnInimigo2));
        World.Destroy(Object, 0.5f);
    }
}
