namespace Ringbow.Game;

/// <summary>An item lying in the level. So far only its name exists; rarity, looks and motion are not built yet.</summary>
public class script_itemTudo : Component
{
    public string itemNome = "";
}
