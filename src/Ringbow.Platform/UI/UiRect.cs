using System.Numerics;

namespace Ringbow.Platform.UI;

/// <summary>
/// Rectangle of a HUD element in canvas units (y up): anchors in the parent's rectangle (0..1),
/// a pivot in its own rectangle (0..1), an anchored position (offset of the pivot from the anchor)
/// and a size delta. It places its object's local position whenever one of them changes.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Vector2 _placedAnchor, _placedLocal;
    private int _syncedVersion = -1;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Apply(); } }
    /// <summary>Offset of the pivot from the anchor. Moving the object's local position directly moves it too.</summary>
    public Vector2 AnchoredPosition
    {
        get { Resync(); return _anchoredPosition; }
        set { _anchoredPosition = value; Apply(); }
    }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Apply(); } }

    /// <summary>Sets both anchors to one point of the parent's rectangle.</summary>
    public Vector2 Anchor { set { _anchorMin = _anchorMax = value; Apply(); } }

    public UiRect? ParentRect => Transform.Parent?.Object.GetComponent<UiRect>();

    /// <summary>Size in canvas units (before the object's own scale).</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            if (parent is null || Object.GetComponent<Canvas>() is not null) return _sizeDelta;
            return parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Places the local position from the anchors, then the children's.</summary>
    public void Apply()
    {
        if (Object is null) return;
        Resync();
        var parent = ParentRect;
        if (parent is not null && Object.GetComponent<Canvas>() is null)
        {
            _placedAnchor = AnchorPoint(parent, parent.Size);
            _placedLocal = _placedAnchor + _anchoredPosition;
            Transform.LocalPosition = new Vector3(_placedLocal.X, _placedLocal.Y, Transform.LocalPosition.Z);
            _syncedVersion = Transform.Version;
        }
        foreach (var child in Transform.Children)
            child.Object.GetComponent<UiRect>()?.Apply();
        Object.GetComponent<UiVerticalLayout>()?.Arrange();
    }

    private Vector2 AnchorPoint(UiRect parent, Vector2 parentSize)
        => -parent.Pivot * parentSize + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * parentSize;

    // Someone moved the local position directly: take the anchored position from it, against the anchor it
    // was placed from. A parent that moved or changed shape touches the version too, but not our local position.
    private void Resync()
    {
        if (_syncedVersion < 0 || Transform.Version == _syncedVersion) return;
        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local != _placedLocal) _anchoredPosition = local - _placedAnchor;
        _syncedVersion = Transform.Version;
    }

    /// <summary>The canvas this element belongs to, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (t.Object.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The element's rectangle on the canvas (centre-origin canvas units), with the scale of its chain applied.</summary>
    public (Vector2 Min, Vector2 Max) CanvasRect()
    {
        var canvas = Canvas;
        if (canvas is null) return (Vector2.Zero, Vector2.Zero);
        var local = canvas.Transform.InverseTransformPoint(Transform.Position);
        Vector3 scale = Transform.LossyScale / canvas.Transform.LossyScale;
        Vector2 size = Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        Vector2 pivotPos = new(local.X, local.Y);
        Vector2 min = pivotPos - _pivot * size;
        return (min, min + size);
    }

    protected internal override void OnWake() => Apply();
}
