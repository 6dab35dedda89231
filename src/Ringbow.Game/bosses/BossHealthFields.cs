namespace Ringbow.Game;

/// <summary>A boss whose health <see cref="BossHealth"/> keeps, in the boss's own fields.</summary>
public interface IBossHealthFields
{
    BossHealthFields Health { get; }
}

/// <summary>References to the fields a boss keeps its health in, under the boss's own names.</summary>
public readonly ref struct BossHealthFields
{
    public BossHealthFields(ref float max, ref float current, ref float barScaleXAtStart, SceneObject? bar, UiText? text)
    {
        Max = ref max;
        Current = ref current;
        BarScaleXAtStart = ref barScaleXAtStart;
        Bar = bar;
        Text = text;
    }

    public readonly ref float Max;
    public readonly ref float Current;

    /// <summary>The bar's x scale at full health.</summary>
    public readonly ref float BarScaleXAtStart;

    /// <summary>The front of the health bar, scaled along x by current over maximum health.</summary>
    public readonly SceneObject? Bar;

    /// <summary>The health text, current "/" maximum.</summary>
    public readonly UiText? Text;
}
