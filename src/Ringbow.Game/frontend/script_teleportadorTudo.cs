namespace Ringbow.Game;

/// <summary>A teleporter: the scene it leads to. Its light and landing are not built yet.</summary>
public class script_teleportadorTudo : Component
{
    public string cenaProx = "";
}
