using System.Numerics;

namespace Ringbow.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One pointer on the screen this frame, in logical screen units (origin bottom-left).</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);

/// <summary>
/// Touches and the primary pointer as the game reads them. The host feeds every pointer each frame
/// (mouse as id 0, real touches, scripted pointers) between <see cref="BeginFeed"/> and <see cref="EndFeed"/>;
/// phases follow from one frame to the next. A pointer that lifts is reported once as ended.
/// </summary>
public sealed class InputState
{
    public const int PrimaryId = 0;

    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _next = new();
    private readonly HashSet<int> _fed = new();
    private Vector2 _hover;

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    public void BeginFeed()
    {
        _next.Clear();
        _fed.Clear();
    }

    /// <summary>Reports a pointer that is down this frame at a position.</summary>
    public void FeedDown(int id, Vector2 position)
    {
        if (!_fed.Add(id)) return;
        var phase = TouchPhase.Began;
        foreach (var t in _touches)
        {
            if (t.Id != id || t.Phase == TouchPhase.Ended) continue;
            phase = Vector2.DistanceSquared(t.Position, position) > 1e-6f ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        _next.Add(new Touch(id, position, phase));
    }

    /// <summary>Where the primary pointer hovers while up (the mouse cursor).</summary>
    public void FeedHover(Vector2 position) => _hover = position;

    /// <summary>The last hover position fed.</summary>
    public Vector2 Hover => _hover;

    public void EndFeed()
    {
        // Pointers that were down and were not fed again lift this frame, keeping their order.
        foreach (var t in _touches)
            if (t.Phase != TouchPhase.Ended && !_fed.Contains(t.Id))
                _next.Add(new Touch(t.Id, t.Position, TouchPhase.Ended));
        _next.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        _touches.Clear();
        _touches.AddRange(_next);
        ReadPrimary();
    }

    /// <summary>
    /// Takes this frame's pointers as they are, phases included (a host that tracks its pointers itself,
    /// a replay); the next feed follows on from them.
    /// </summary>
    public void Set(IReadOnlyList<Touch> touches, Vector2 hover)
    {
        ArgumentNullException.ThrowIfNull(touches);
        if (!ReferenceEquals(touches, _touches))
        {
            _touches.Clear();
            for (int i = 0; i < touches.Count; i++) _touches.Add(touches[i]);
        }
        _hover = hover;
        ReadPrimary();
    }

    private void ReadPrimary()
    {
        PointerPressed = PointerReleased = PointerHeld = false;
        PointerPosition = _hover;
        foreach (var t in _touches)
        {
            if (t.Id != PrimaryId) continue;
            PointerPosition = t.Position;
            PointerPressed = t.Phase == TouchPhase.Began;
            PointerReleased = t.Phase == TouchPhase.Ended;
            PointerHeld = t.Phase != TouchPhase.Ended;
        }
    }
}
