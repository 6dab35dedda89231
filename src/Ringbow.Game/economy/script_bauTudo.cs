namespace Ringbow.Game;

/// <summary>A chest: rolls its rarity, price and tint at start, shows its price while a player stands at it, lands on the ground.</summary>
public class script_bauTudo : Component
{
    public SceneObject? spr_bauComum;
    public SceneObject? spr_bauRaro;
    public SceneObject? spr_bauLendario;
    public int bauPreco;
    public string bauTipo = "";
    public SceneObject txt_preco = null!;
    /// <summary>The flash of the price paid, shown when the chest is bought.</summary>
    public ObjectTemplate? prefab_obj_bauPop;

    public static readonly Rgba RareTint = new(0f, 1f, 0f, 1f);
    public static readonly Rgba LegendaryTint = new(1f, 0f, 0f, 1f);

    protected override void OnStart() => BauSet();

    private void BauSet() => BauSet(World.Random.Range(1, 100));

    /// <summary>Rarity, price and tint for a roll of 1 to 100.</summary>
    public void BauSet(int _r)
    {
        if (_r <= 60)
        {
            bauPreco = 10;
            bauTipo = "comum";
        }
        else if (_r <= 90)
        {
            Tint(RareTint);
            bauPreco = 25;
            bauTipo = "raro";
        }
        else
        {
            Tint(LegendaryTint);
            bauPreco = 50;
            bauTipo = "lendario";
        }
        TextoPrecoSet();
    }

    private void Tint(Rgba cor)
    {
        var sr = spr_bauComum?.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Color = cor;
    }

    private void TextoPrecoSet()
    {
        var t = txt_preco.GetComponent<WorldText>();
        if (t is not null) t.Text = TextForm.Int(bauPreco);
    }

    protected override void OnContactBegin(Collider other)
    {
        if (other.Object.Tag != Tags.Chao) return;
        Landing.Stop(Object);
    }

    /// <summary>Feedback of a purchase: the price paid flashes above the chest.</summary>
    public void ShowPurchase()
    {
        if (prefab_obj_bauPop is null) return;
        var pop = World.Instantiate(prefab_obj_bauPop, txt_preco.Transform.Position, Transform.Rotation);
        pop.GetComponent<script_popTudo>()?.SetText("-" + TextForm.Int(bauPreco));
    }
}
