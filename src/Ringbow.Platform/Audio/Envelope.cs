namespace Ringbow.Platform.Audio;

/// <summary>
/// ADSR envelope, times in seconds, sustain as a level 0..1. Attack rises linearly; decay and
/// release fall along a squared curve. <see cref="EnvelopeCursor"/> evaluates it.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Attack actually used (never shorter than 1 ms, so notes never click in).</summary>
    public float AttackTime => MathF.Max(Attack, 0.001f);

    /// <summary>Release actually used (never shorter than 5 ms, so notes never click out).</summary>
    public float ReleaseTime => MathF.Max(Release, 0.005f);
}
