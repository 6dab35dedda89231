namespace Ringbow.Game;

/// <summary>
/// The health every boss has. A hit lowers it and stops at zero, so the bar never turns inside out;
/// the text and the bar follow; a hit after death does nothing. At zero the boss's death hook runs,
/// then the boss leaves: online its owner takes it off every client, offline it is destroyed here.
/// The numbers stay in the boss's own fields (<see cref="BossHealthFields"/>).
/// </summary>
public sealed class BossHealth
{
    private readonly Component _boss;
    private readonly IBossHealthFields _owner;
    private readonly Action? _onHit;
    private readonly Action<bool>? _onDeath;

    private BossHealth(Component boss, IBossHealthFields owner, Action? onHit, Action<bool>? onDeath)
    {
        _boss = boss;
        _owner = owner;
        _onHit = onHit;
        _onDeath = onDeath;
    }

    /// <summary>
    /// The health of <paramref name="boss"/>. <paramref name="onHit"/> runs after every hit that counts,
    /// once the text and bar show it; <paramref name="onDeath"/> gets the online flag of the killing hit and
    /// runs before the boss leaves.
    /// </summary>
    public static BossHealth For<T>(T boss, Action? onHit = null, Action<bool>? onDeath = null)
        where T : Component, IBossHealthFields
        => new(boss, boss, onHit, onDeath);

    public bool Dead { get; private set; }

    /// <summary>Full health of <paramref name="max"/>, the bar's full width noted, the text shown; from the boss's start hook.</summary>
    public void Fill(float max)
    {
        var f = _owner.Health;
        f.Max = max;
        f.Current = max;
        if (f.Bar is { } bar) f.BarScaleXAtStart = bar.Transform.LocalScale.X;
        ShowText(f);
    }

    /// <summary>A hit of <paramref name="damage"/> points, from an arrow with the given online flag.</summary>
    public void Take(int damage, bool online)
    {
        if (Dead) return;
        var f = _owner.Health;
        f.Current = MathF.Max(f.Current - damage, 0f);
        ShowText(f);
        ShowBar(f);
        _onHit?.Invoke();
        if (f.Current <= 0f) Die(online);
    }

    private void Die(bool online)
    {
        Dead = true;
        _onDeath?.Invoke(online);
        if (online)
        {
            if (_boss.GetComponent<NetworkView>()?.IsMine ?? true) _boss.World.Network.Despawn(_boss.Object);
            return;
        }
        _boss.World.Destroy(_boss.Object);
    }

    private static void ShowText(BossHealthFields f)
    {
        f.Text?.SetText($"{f.Current}/{f.Max}");
    }

    // The bar keeps its height and takes the boss's own depth scale.
    private void ShowBar(BossHealthFields f)
    {
        if (f.Bar is not { } bar) return;
        var s = bar.Transform.LocalScale;
        bar.Transform.LocalScale = new Vector3(f.BarScaleXAtStart * f.Current / f.Max, s.Y, _boss.Transform.LocalScale.Z);
    }

    /// <summary>A boss's blessing: offline the player it found at start gets it; online nobody does.</summary>
    public static void Bless(bool online, SceneObject? player, Action<script_playerTudo> blessing)
    {
        if (online) return;
        var p = player?.GetComponent<script_playerTudo>();
        if (p is not null) blessing(p);
    }
}
