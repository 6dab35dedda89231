namespace Ringbow.Game;

/// <summary>Templates of the chest, the item, the chest spawn point and the purchase and pickup bursts.</summary>
public static class EconomyTemplates
{
    public static readonly ObjectTemplate Chest = new("prefab_obj_bau", BuildChest);
    public static readonly ObjectTemplate Item = new("prefab_obj_item", BuildItem);
    public static readonly ObjectTemplate ChestSpawn = new("prefab_obj_spawnBau", BuildChestSpawn);
    public static readonly ObjectTemplate ChestPop = new("prefab_obj_bauPop", BuildChestPop);
    public static readonly ObjectTemplate ItemPop = new("prefab_obj_itemPop", BuildItemPop);

    public static readonly Rgba RareItemTint = new(0.45f, 1f, 0.45f);
    public static readonly Rgba LegendaryItemTint = new(1f, 0.4f, 0.35f);
    public static readonly Rgba Gold = Rgba.FromBytes(255, 216, 74);

    /// <summary>How high above the chest's foot its price stands, and how tall it is, in world units.</summary>
    public const float PriceHeight = 2.25f, PriceSize = 0.8f;

    /// <summary>Only the chest goes over the network; items and bursts stay local, so they are not registered.</summary>
    public static void Register(World w) => w.RegisterNetworkTemplate(Chest);

    private static SceneObject BuildChest(World w)
    {
        var o = w.CreateObject("prefab_obj_bau");
        o.Tag = Tags.Bau;
        Templates.Body(o, 1f);
        // Solid while it falls; a trigger once it has landed.
        Templates.Box(o, new Vector3(1f, 0.75f, 0.8f), new Vector3(0f, 0.375f, 0f));
        // The proximity zone: a player whose capsule touches it stands at the chest.
        var zona = o.AddComponent<CapsuleCollider>();
        zona.Radius = 1.3f;
        zona.Height = 3f;
        zona.Center = new Vector3(0f, 0.75f, 0f);
        zona.IsTrigger = true;
        o.AddComponent<NetworkView>();

        var s = o.AddComponent<script_bauTudo>();
        s.spr_bauComum = ChestLook(w, o, "spr_bauComum", Rgba.White, true);
        s.spr_bauRaro = ChestLook(w, o, "spr_bauRaro", script_bauTudo.RareTint, false);
        s.spr_bauLendario = ChestLook(w, o, "spr_bauLendario", script_bauTudo.LegendaryTint, false);

        // Above the head of an archer standing at the chest, large enough to read in a small window.
        var preco = w.CreateObject("txt_preco", o);
        preco.Transform.LocalPosition = new Vector3(0f, PriceHeight, -0.05f);
        var t = preco.AddComponent<WorldText>();
        t.Height = PriceSize;
        t.Color = Gold;
        preco.SetActive(false);
        s.txt_preco = preco;
        s.prefab_obj_bauPop = ChestPop;
        return o;
    }

    private static SceneObject ChestLook(World w, SceneObject parent, string name, Rgba color, bool active)
        => Look(w, parent, name, "Sprites/spr_bau", 8, color, active).Object;

    // One of the looks of a chest or an item: a tinted sprite, shown or hidden.
    private static SpriteRenderer Look(World w, SceneObject parent, string name, string sprite, int order, Rgba color, bool active)
    {
        var sr = Templates.Sprite(w, parent, name, sprite, order);
        sr.Color = color;
        sr.Object.SetActive(active);
        return sr;
    }

    private static SceneObject BuildItem(World w)
    {
        var o = w.CreateObject("prefab_obj_item");
        o.Tag = Tags.Item;
        Templates.Body(o, 1f);
        Templates.Box(o, new Vector3(0.6f, 0.6f, 0.6f));

        var s = o.AddComponent<script_itemTudo>();
        s.spr_itemComum = ItemLook(w, o, "spr_itemComum", Rgba.White, true);
        s.spr_itemRaro = ItemLook(w, o, "spr_itemRaro", RareItemTint, false);
        s.spr_itemLendario = ItemLook(w, o, "spr_itemLendario", LegendaryItemTint, false);
        s.prefab_obj_itemPop = ItemPop;
        return o;
    }

    // Until it is taken an item is a mystery: the empty-item picture, tinted by the chest it came from.
    private static SceneObject ItemLook(World w, SceneObject parent, string name, Rgba color, bool active)
    {
        var o = Look(w, parent, name, script_itemCaixaTudo.MysteryPicture, 13, color, active).Object;
        o.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        return o;
    }

    private static SceneObject BuildChestSpawn(World w)
    {
        var o = w.CreateObject("prefab_obj_spawnBau");
        o.Tag = Tags.SpawnBau;
        o.AddComponent<script_spawnBauTudo>().prefab_obj_bau = Chest;
        return o;
    }

    private static SceneObject BuildChestPop(World w)
    {
        var o = w.CreateObject("prefab_obj_bauPop");
        var t = o.AddComponent<WorldText>();
        t.Height = 0.5f;
        t.Color = Gold;
        t.SortingOrder = 60;
        o.AddComponent<script_popTudo>().txt_pop = t;
        Templates.Sfx(w, o, "sfx_pop", GameSounds.Bau);
        return o;
    }

    private static SceneObject BuildItemPop(World w)
    {
        var o = w.CreateObject("prefab_obj_itemPop");
        var sr = o.AddComponent<SpriteRenderer>();
        sr.SortingOrder = 30;
        var pop = o.AddComponent<script_popTudo>();
        pop.spr_pop = sr;
        pop.escalaFim = 1.8f;
        Templates.Sfx(w, o, "sfx_pop", GameSounds.Item);
        return o;
    }
}
