namespace Ringbow.Game;

/// <summary>Places the level label, the money text and the clock text by screen width.</summary>
public class script_canvasTudo : Component
{
    public UiText txt_level = null!;
    public UiText txt_dinheiro = null!;
    public UiText txt_tempo = null!;

    private int _telaVersao;

    protected override void OnStart()
    {
        World.Log.Line(TextForm.Int(World.Screen.Width));
        CanvasElementsPositionSet();
        _telaVersao = World.Screen.Version;
    }

    protected override void OnFrame()
    {
        // A desktop window can change size; the texts follow it.
        if (_telaVersao == World.Screen.Version) return;
        _telaVersao = World.Screen.Version;
        CanvasElementsPositionSet();
    }

    public void CanvasElementsPositionSet()
    {
        int W = World.Screen.Width;
        PorX(txt_level, W / 10 - W / 2);
        PorX(txt_dinheiro, W / 10 - W / 2);
        PorX(txt_tempo, W / 2 - W / 10);
    }

    private static void PorX(UiText t, int x)
    {
        var p = t.Transform.LocalPosition;
        t.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
