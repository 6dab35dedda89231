namespace Ringbow.Game;

/// <summary>One inventory slot on the HUD: the item it holds, how many, its picture and count.</summary>
public class script_itemCaixaTudo : Component
{
    public UiText? txt_itemCaixaQuant;
    public string itemContido = "";
    public int itemQuant;

    /// <summary>The look of an item lying in the level before its name shows.</summary>
    public const string MysteryPicture = "Sprites/spr_itemVazio";

    /// <summary>What a slot shows for a name that is no item.</summary>
    public const string DefaultPicture = "Sprites/spr_item01";

    public void SetImage(string _itemNome)
    {
        var img = GetComponent<UiImage>();
        if (img is not null) img.Sprite = Picture(_itemNome);
    }

    public void SetTextItemQuant()
    {
        txt_itemCaixaQuant?.SetText($"{itemQuant}");
    }

    /// <summary>The slot picture of an item name.</summary>
    public static string Picture(string? _itemNome) => _itemNome switch
    {
        "item_movimentoVelocidadeMais" => "Sprites/spr_item01",
        "item_vidaMaxMais" => "Sprites/spr_item02",
        "item_puloQuantMais" => "Sprites/spr_item03",
        "item_tiroDanoMais" => "Sprites/spr_item04",
        "item_tiroCDMenos" => "Sprites/spr_item05",
        "item_puloForcaMais" => "Sprites/spr_item06",
        "item_tiroProjetilMais" => "Sprites/spr_item07",
        _ => DefaultPicture,
    };
}
