namespace Ringbow.Game;

/// <summary>The online level director. Offline scenes carry it switched off; its online behaviour is not built yet.</summary>
public class script_admGameOn : Component
{
}
