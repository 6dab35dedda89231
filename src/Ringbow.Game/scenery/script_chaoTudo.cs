namespace Ringbow.Game;

/// <summary>A ground piece that puts its two edge objects at its ends.</summary>
public class script_chaoTudo : Component
{
    public SceneObject? esq;
    public SceneObject? dir;

    protected override void OnWake()
    {
        float meio = 0.5f * Length();
        PlaceEdge(esq, -meio);
        PlaceEdge(dir, meio);
    }

    // Only the coordinate along the piece moves; each edge keeps its height and depth.
    private void PlaceEdge(SceneObject? borda, float ao)
    {
        if (borda is null) return;
        Vector3 eixo = Transform.Right;
        Vector3 p = borda.Transform.Position;
        float atual = Vector3.Dot(p - Transform.Position, eixo);
        borda.Transform.Position = p + eixo * (ao - atual);
    }

    // The collider's length along the piece, or the scale alone without one.
    private float Length()
    {
        var box = GetComponent<BoxCollider>();
        float escala = Transform.LocalScale.X;
        return box is null ? escala : box.Size.X * escala;
    }
}
