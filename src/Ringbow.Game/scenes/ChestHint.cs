namespace Ringbow.Game;

/// <summary>
/// The level HUD's hint on first standing at a chest: how to buy it, for a few seconds or until the archer
/// walks away; once a level, and never once something has been bought this run (the inventory then holds it).
/// </summary>
public sealed class ChestHint : Component
{
    public const string Hint = "Click the chest to buy it";
    public const float Seconds = 6f;

    public UiText txt_dicaBau = null!;

    private readonly List<SceneObject> _players = new();
    private bool _shown;
    private double _until;

    protected override void OnFrame()
    {
        if (_shown && !txt_dicaBau.Object.ActiveSelf) return;
        var at = ChestInReach();
        if (_shown)
        {
            if (txt_dicaBau.Object.ActiveSelf && (at is null || World.Time >= _until)) txt_dicaBau.Object.SetActive(false);
            return;
        }
        if (at is null) return;
        _shown = true;
        if (AnythingBought()) return;
        txt_dicaBau.Object.SetActive(true);
        _until = World.Time + Seconds;
    }

    // The chest this computer's archer stands at: only its own archer notes one.
    private SceneObject? ChestInReach()
    {
        _players.Clear();
        World.FindAllWithTag(Tags.Player, _players);
        foreach (var p in _players)
            if (p.GetComponent<script_playerTudo>()?.bauColidindo is { } chest) return chest;
        return null;
    }

    private bool AnythingBought()
    {
        for (int i = 1; i <= Hud.Slots; i++)
            if (World.Find("img_itemCaixa0" + i)?.GetComponent<UiImage>() is { Sprite.Length: > 0 }) return true;
        return false;
    }
}
