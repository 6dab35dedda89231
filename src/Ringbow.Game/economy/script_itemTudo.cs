namespace Ringbow.Game;

/// <summary>An item released by a chest: rolls its rarity and name, hops up, and waits on the ground to be picked up.</summary>
public class script_itemTudo : Component
{
    public string itemNome = "";
    public string itemTipo = "";
    public SceneObject? spr_itemComum;
    public SceneObject? spr_itemRaro;
    public SceneObject? spr_itemLendario;
    /// <summary>The little burst shown when a player takes the item.</summary>
    public ObjectTemplate? prefab_obj_itemPop;

    private bool _taken;

    protected override void OnStart()
    {
        GetComponent<Rigidbody>()?.AddImpulse(new Vector3(0f, 5f, 0f));
    }

    public void ItemTipoSet(string bauTipo) => ItemTipoSet(bauTipo, World.Random.Range(1, 100));

    /// <summary>The rarity for a roll of 1 to 100 from a chest of the given rarity; the look follows the chest.</summary>
    public void ItemTipoSet(string bauTipo, int _r)
    {
        switch (bauTipo)
        {
            case "comum":
                itemTipo = _r <= 85 ? "comum" : _r <= 95 ? "raro" : "lendario";
                break;
            case "raro":
                itemTipo = _r <= 90 ? "raro" : "lendario";
                ShowLook(spr_itemRaro);
                break;
            case "lendario":
                itemTipo = "lendario";
                ShowLook(spr_itemLendario);
                break;
        }
        ItemNomeSet();
    }

    private void ShowLook(SceneObject? ativo)
    {
        spr_itemComum?.SetActive(spr_itemComum == ativo);
        spr_itemRaro?.SetActive(spr_itemRaro == ativo);
        spr_itemLendario?.SetActive(spr_itemLendario == ativo);
    }

    private void ItemNomeSet()
    {
        switch (itemTipo)
        {
            case "comum":
                itemNome = World.Random.Range(1, 2) == 1 ? "item_movimentoVelocidadeMais" : "item_vidaMaxMais";
                break;
            case "raro":
                itemNome = World.Random.Range(1, 2) == 1 ? "item_puloQuantMais" : "item_tiroDanoMais";
                break;
            case "lendario":
                itemNome = World.Random.Range(1, 3) switch
                {
                    1 => "item_tiroCDMenos",
                    2 => "item_puloForcaMais",
                    _ => "item_tiroProjetilMais",
                };
                break;
        }
    }

    protected override void OnContactBegin(Collider other)
    {
        if (other.Object.Tag is not (Tags.Chao or Tags.Player)) return;
        Landing.Stop(Object);
    }

    // A player walking into the item takes it (the player's own hook applies it); this only shows it.
    protected override void OnTriggerEnter(Collider other)
    {
        if (_taken || other.Object.Tag != Tags.Player) return;
        _taken = true;
        if (prefab_obj_itemPop is null) return;
        var pop = World.Instantiate(prefab_obj_itemPop, Transform.Position, Transform.Rotation);
        pop.GetComponent<script_popTudo>()?.SetSprite(script_itemCaixaTudo.Picture(itemNome));
    }
}
