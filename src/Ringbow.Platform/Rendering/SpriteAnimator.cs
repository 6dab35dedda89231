namespace Ringbow.Platform.Rendering;

/// <summary>
/// Picks the animation of the sprite on the same object from boolean flags set by name:
/// the first rule whose flag is true wins, otherwise the default animation plays.
/// </summary>
public sealed class SpriteAnimator : Component
{
    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private readonly List<(string Flag, bool Value, string Animation)> _rules = new();
    private string _current = "";
    private double _since;

    public string DefaultAnimation { get; set; } = "idle";

    /// <summary>Plays <paramref name="animation"/> while <paramref name="flag"/> has <paramref name="value"/>; earlier rules win.</summary>
    public SpriteAnimator When(string flag, string animation, bool value = true)
    {
        _rules.Add((flag, value, animation));
        return this;
    }

    public void SetBool(string flag, bool value) => _flags[flag] = value;
    public bool GetBool(string flag) => _flags.TryGetValue(flag, out bool v) && v;
    public IReadOnlyDictionary<string, bool> Flags => _flags;

    public string CurrentAnimation
    {
        get
        {
            string wanted = DefaultAnimation;
            foreach (var (flag, value, anim) in _rules)
                if (GetBool(flag) == value) { wanted = anim; break; }
            if (wanted != _current)
            {
                _current = wanted;
                _since = World.Time;
            }
            return _current;
        }
    }

    /// <summary>Seconds since the current animation began.</summary>
    public float AnimationTime
    {
        get
        {
            _ = CurrentAnimation;
            return (float)(World.Time - _since);
        }
    }
}
