using System.Numerics;
using Ringbow.Platform.Rendering;

namespace Ringbow.Platform.UI;

/// <summary>
/// The HUD canvas, held in front of a camera at <see cref="PlaneDistance"/> and scaled so that it
/// fills the view: 1440 canvas units high, 1440 × aspect wide, whatever the window's pixels.
/// HUD elements therefore have world positions that turn with the camera.
/// </summary>
public sealed class Canvas : Component
{
    public Camera? Camera { get; set; }
    public float PlaneDistance { get; set; } = 10f;
    public int SortingOrder { get; set; }

    public Vector2 Size => new(World.Screen.Width, World.Screen.Height);

    /// <summary>World units per canvas unit.</summary>
    public float UnitScale => Camera is null ? 1f : Camera.VisibleHeightAt(PlaneDistance) / ScreenInfo.LogicalHeight;

    /// <summary>Fits the canvas to the camera and screen and lays out its elements.</summary>
    public void Fit()
    {
        var rect = Object.GetComponent<UiRect>();
        if (rect is null) return;
        if (Camera is not null && Transform.Parent != Camera.Transform)
            Transform.SetParent(Camera.Transform, keepWorldPose: false);
        Transform.LocalPosition = new Vector3(0, 0, PlaneDistance);
        Transform.LocalRotation = Quaternion.Identity;
        float s = UnitScale;
        Transform.LocalScale = new Vector3(s, s, s);
        rect.SizeDelta = Size;
    }

    /// <summary>Canvas coordinates (origin at the centre) of a screen point.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen - Size * 0.5f;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas + Size * 0.5f;

    protected internal override void OnWake()
    {
        World.Ui.Register(this);
        Fit();
    }

    protected internal override void OnDestroyed() => World.Ui.Unregister(this);
}
