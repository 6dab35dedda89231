namespace Ringbow.Game;

// The archer's items: what each one raises, and the seven slots that count them.
public partial class script_playerTudo
{
    // Items are this computer's own, like chests.
    private void TakeItem(SceneObject o)
    {
        if (!IsMine) return;
        string nome = o.Require<script_itemTudo>().itemNome;
        ItemVerificar(nome);
        ItemCaixaAtt(nome);
        World.Destroy(o);
    }

    /// <summary>Applies the bonus of an item; an unknown or empty name does nothing.</summary>
    public void ItemVerificar(string _itemNome)
    {
        switch (_itemNome)
        {
            case "item_movimentoVelocidadeMais": moveVelocidadeExtra += 1f; break;
            case "item_vidaMaxMais": vidaMaxExtra += 10f; break;
            case "item_puloQuantMais": puloQuantAtual += 1f; puloQuantMax += 1f; break;
            case "item_tiroDanoMais": tiroDanoExtra += World.Random.Range(4, 8); break;
            case "item_tiroCDMenos": tiroCDReducao += 0.1f; break;
            case "item_puloForcaMais": puloForcaExtra += 2f; break;
            case "item_tiroProjetilMais": tiroExtraQuantMax += 1; tiroExtraQuantAtual += 1; break;
        }
    }

    /// <summary>Counts an item in the slot that holds its name, or else in the first empty slot.</summary>
    public void ItemCaixaAtt(string _itemNome)
    {
        if (string.IsNullOrEmpty(_itemNome)) return;
        bool contado = false;
        foreach (var caixa in Slots())
        {
            if (caixa.itemContido != _itemNome) continue;
            caixa.itemQuant++;
            caixa.SetTextItemQuant();
            contado = true;
        }
        if (contado) return;
        foreach (var caixa in Slots())
        {
            if (caixa.itemContido != "") continue;
            caixa.itemContido = _itemNome;
            caixa.SetImage(_itemNome);
            caixa.itemQuant++;
            caixa.SetTextItemQuant();
            return;
        }
    }

    private IEnumerable<script_itemCaixaTudo> Slots()
    {
        foreach (var o in itemCaixa)
        {
            var caixa = o?.GetComponent<script_itemCaixaTudo>();
            if (caixa is not null) yield return caixa;
        }
    }

    private script_itemCaixaTudo? SlotAt(int k) =>
        k <= itemCaixa.Length ? itemCaixa[k - 1]?.GetComponent<script_itemCaixaTudo>() : null;
}
