namespace Ringbow.Game;

/// <summary>A boss. Its fight is not built yet; arrows already call its damage.</summary>
public class script_chefaoHeliTudo : Component
{
    /// <summary>Not built yet: taking arrow damage.</summary>
    public void DanoTomar(int dano, bool online) { }
}
