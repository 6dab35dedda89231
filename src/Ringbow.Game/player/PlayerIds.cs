namespace Ringbow.Game;

/// <summary>
/// How remote calls name a player: online by its network id, which both computers agree on; offline
/// by its instance id, as the calls always did. Local instance ids differ between computers, so they
/// never travel.
/// </summary>
public static class PlayerIds
{
    /// <summary>The number that names this player in a remote call; 0 online before the server has named it.</summary>
    public static int Of(SceneObject player)
        => player.World.Network.IsOnline ? player.GetComponent<NetworkView>()?.NetworkId ?? 0 : player.InstanceId;

    /// <summary>The "Player" object named by <paramref name="id"/>, the last one in the platform's order when several are; null for none.</summary>
    public static SceneObject? Find(World world, int id)
    {
        if (id == 0 && world.Network.IsOnline) return null;
        SceneObject? found = null;
        foreach (var p in world.FindAllWithTag(Tags.Player))
            if (Of(p) == id) found = p;
        return found;
    }
}
