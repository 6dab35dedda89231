namespace Ringbow.Game;

/// <summary>A cloud that creeps along its leg and, past the far end of its band, starts again at the near end with a new look.</summary>
public class script_nuvemTudo : Component
{
    public List<SceneObject> sprites = new();

    private const float BandX = 60f;
    private const float BandZMin = -40f;
    private const float BandZMax = 80f;

    protected override void OnStart()
    {
        SetSprite();
        Invoke(nameof(Mover), 1f);
    }

    /// <summary>One of the looks, at a random size.</summary>
    public void SetSprite()
    {
        for (int i = 0; i < sprites.Count; i++) sprites[i].SetActive(false);
        if (sprites.Count > 0) sprites[World.Decor.Range(0, sprites.Count - 1)].SetActive(true);
        float s = World.Decor.Range(1f, 2.5f);
        Transform.LocalScale = new Vector3(s, s, 0f);
    }

    public void Mover()
    {
        Wrap();
        Transform.Position += Transform.Right * World.Decor.Range(1f, 3f);
        Invoke(nameof(Mover), World.Decor.Range(1f, 2f));
    }

    private void Wrap()
    {
        Vector3 p = Transform.Position;
        float guinada = Transform.EulerAngles.Y;
        if (Faces(guinada, 0f) && p.X > BandX) StartOver(p with { X = -BandX });
        else if (Faces(guinada, 180f) && p.X < -BandX) StartOver(p with { X = BandX });
        else if (Faces(guinada, 90f) && p.Z < BandZMin) StartOver(p with { Z = BandZMax });
        else if (Faces(guinada, 270f) && p.Z > BandZMax) StartOver(p with { Z = BandZMin });
    }

    private void StartOver(Vector3 p)
    {
        Transform.Position = p;
        SetSprite();
    }

    // Yaw read back in 0..360; 360 counts as 0.
    private static bool Faces(float guinada, float alvo)
    {
        float d = MathF.Abs(guinada - alvo) % 360f;
        return MathF.Min(d, 360f - d) < 0.01f;
    }
}
