namespace Ringbow.Game;

/// <summary>Dresses the level ring once the level's own objects have started, so the scenery's random draws come after theirs.</summary>
public class script_cenarioTudo : Component
{
    public string cena = "";

    protected override void OnStart() => Invoke(nameof(Dress), 0f);

    public void Dress() => Scenery.Dress(World, cena);
}
