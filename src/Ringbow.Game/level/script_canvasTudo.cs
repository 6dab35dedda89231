namespace Ringbow.Game;

/// <summary>Places the level label, the money text and the clock text by screen width.</summary>
public class script_canvasTudo : Component
{
    public UiText txt_level = null!;
    public UiText txt_dinheiro = null!;
    public UiText txt_tempo = null!;

    private int _screenVersion;

    protected override void OnStart()
    {
        World.Log.Line(TextForm.Int(World.Screen.Width));
        CanvasElementsPositionSet();
        _screenVersion = World.Screen.Version;
    }

    protected override void OnFrame()
    {
        // A desktop window can change size; the texts follow it.
        if (_screenVersion == World.Screen.Version) return;
        _screenVersion = World.Screen.Version;
        CanvasElementsPositionSet();
    }

    public void CanvasElementsPositionSet()
    {
        int W = World.Screen.Width;
        SetX(txt_level, W / 10 - W / 2);
        SetX(txt_dinheiro, W / 10 - W / 2);
        SetX(txt_tempo, W / 2 - W / 10);
    }

    private static void SetX(UiText t, int x)
    {
        var p = t.Transform.LocalPosition;
        t.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
