namespace Ringbow.Game;

/// <summary>The stored-settings keys that carry a run from one level to the next: the clock, the blessings and the inventory slots.</summary>
public static class ProgressKeys
{
    public const string Tempo = "tempo";
    public const string BencaoTrovao = "bencaoTrovao";
    public const string BencaoSol = "bencaoSol";
    public const string BencaoLua = "bencaoLua";

    /// <summary>How many inventory slots are stored.</summary>
    public const int Slots = 7;

    /// <summary>The key of the item name in slot <paramref name="slot"/>, 1 to 7: "itemNome01" ... "itemNome07".</summary>
    public static string ItemNome(int slot) => "itemNome0" + TextForm.Int(slot);

    /// <summary>The key of the item count in slot <paramref name="slot"/>, 1 to 7: "itemQuant01" ... "itemQuant07".</summary>
    public static string ItemQuant(int slot) => "itemQuant0" + TextForm.Int(slot);
}
