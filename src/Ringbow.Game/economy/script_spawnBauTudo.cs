namespace Ringbow.Game;

/// <summary>A chest spawn point: drops one chest when the director asks, then goes.</summary>
public class script_spawnBauTudo : Component
{
    public ObjectTemplate? prefab_obj_bau;

    public void SpawnarBau(bool _online)
    {
        if (prefab_obj_bau is null) return;
        if (!_online) World.Instantiate(prefab_obj_bau, Transform.Position, Transform.Rotation);
        else World.Network.Spawn(World, prefab_obj_bau.Name, Transform.Position, Transform.Rotation);
    }

    public void Destruir() => World.Destroy(Object, 0.5f);
}
