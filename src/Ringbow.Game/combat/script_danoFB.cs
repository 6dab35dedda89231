namespace Ringbow.Game;

/// <summary>A floating damage number: rises slowly and is gone after 1.5 s.</summary>
public class script_danoFB : Component
{
    public WorldText txt_danoFB = null!;

    protected override void OnStart() => Invoke(nameof(Destruir), 1.5f);

    protected override void OnFrame()
    {
        Transform.Position += new Vector3(0f, 0.1f * World.FrameTime, 0f);
    }

    public void TextSet(float dano) => txt_danoFB.Text = TextForm.General(dano);

    /// <summary>A critical hit shows bigger and golden.</summary>
    public void ShowCritical()
    {
        txt_danoFB.Height *= 1.5f;
        txt_danoFB.Color = Rgba.FromBytes(255, 208, 64);
    }

    public void Destruir() => World.Destroy(Object);
}
