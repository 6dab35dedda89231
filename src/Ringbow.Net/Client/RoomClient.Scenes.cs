using System.Text;
using Ringbow.Relay.Wire;
using Ringbow.Platform;

namespace Ringbow.Net.Client;

public sealed partial class RoomClient
{
    // The scene this client last told its room it is in, and the world's load count then.
    private string _scene = "";
    private byte[] _sceneTag = Array.Empty<byte>();
    private long _sceneLoadsTold;

    /// <summary>
    /// The scene this client last told its room it is in; "" until it tells one. Its objects belong to
    /// that scene, and the server sends it only that scene's. The client tells its world's scene by
    /// itself, after every scene load, before anything is spawned in the new scene.
    /// </summary>
    public string Scene => _scene;

    /// <summary>Spawns of a scene this client had just left that arrived after it left (dropped).</summary>
    public long OtherSceneSpawnsDropped { get; private set; }

    /// <summary>A room starts every member in no scene, until it tells one.</summary>
    private void SceneJoined()
    {
        _scene = "";
        _sceneTag = Array.Empty<byte>();
        _sceneLoadsTold = _world?.SceneLoads ?? 0;
    }

    /// <summary>Tells the room the world's scene when it has changed, or been loaded again, since last told.</summary>
    private void TellScene(World world)
    {
        if (world.SceneLoads == _sceneLoadsTold && world.ActiveSceneName == _scene) return;
        _sceneLoadsTold = world.SceneLoads;
        _scene = world.ActiveSceneName;
        _sceneTag = TagOf(_scene);
        _w.Begin(MessageKind.EnterScene).Name(_sceneTag);
        SendReliable();
    }

    private bool InMyScene(ReadOnlySpan<byte> tag) => tag.SequenceEqual(_sceneTag);

    /// <summary>The tag of a scene: its name, or for a name too long for a tag its start and a hash of the whole.</summary>
    public static byte[] TagOf(string scene)
    {
        var bytes = Encoding.UTF8.GetBytes(scene);
        if (bytes.Length <= WireLimits.MaxSceneTagBytes) return bytes;
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes) { h ^= b; h *= 1099511628211UL; }
        var tag = new byte[WireLimits.MaxSceneTagBytes];
        bytes.AsSpan(0, WireLimits.MaxSceneTagBytes - 16).CopyTo(tag);
        Encoding.ASCII.GetBytes(h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture), tag.AsSpan(WireLimits.MaxSceneTagBytes - 16));
        return tag;
    }
}
