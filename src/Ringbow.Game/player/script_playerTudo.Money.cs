namespace Ringbow.Game;

// The archer's coins: kill rewards and purchases, the money text, and buying the chest in reach.
public partial class script_playerTudo
{
    [RemoteCall]
    public void DinheiroTextAtt(int valor)
    {
        dinheiro += valor;
        if (!IsMine) return;
        // Coins come in only as kill rewards; chests take them away.
        if (valor > 0) abates++;
        txt_dinheiro.SetText($"$ {dinheiro}");
        if (valor > 0) Transform.Find("sfx_moeda")?.Object.GetComponent<AudioPlayer>()?.Play();
    }

    // Chests are this computer's own: the other player's archer neither prices nor takes them.
    private void ReachChest(SceneObject bau)
    {
        if (!IsMine) return;
        bau.Require<script_bauTudo>().txt_preco.SetActive(true);
        bauColidindo = bau;
    }

    private void LeaveChest(SceneObject bau)
    {
        if (!IsMine) return;
        bau.Require<script_bauTudo>().txt_preco.SetActive(false);
        bauColidindo = null;
    }

    /// <summary>Buys the chest in reach when the coins cover its price: an item pops out and the chest goes.</summary>
    public void ItemCriar()
    {
        if (bauColidindo is null || prefab_obj_item is null) return;
        var bau = bauColidindo.Require<script_bauTudo>();
        if (dinheiro < bau.bauPreco) return;

        Transform b = bauColidindo.Transform;
        var item = World.Instantiate(prefab_obj_item, b.Position + new Vector3(0f, 0.5f, 0f), b.Rotation);
        item.Require<script_itemTudo>().ItemTipoSet(bau.bauTipo);
        DinheiroTextAtt(-bau.bauPreco);
        bau.ShowPurchase();

        World.Destroy(bauColidindo);
        bauColidindo = null;
    }
}
