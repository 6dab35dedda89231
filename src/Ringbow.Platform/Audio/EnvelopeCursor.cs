/*
 * Turns envelope times into whole sample counts once, in the constructor, then produces levels
 * block by block through Fill. Release begins at the held count even if attack or decay is still
 * unfinished. Fill continues from the index left by the previous call, so blocks must be requested
 * in playing order. Because this is a mutable struct, a copy advances separately from the cursor
 * it was taken from.
 */
using System.Runtime.CompilerServices;

namespace Ringbow.Platform.Audio;

/// <summary>Walks an <see cref="Envelope"/> sample by sample for a note held a given number of samples.</summary>
public struct EnvelopeCursor
{
    private readonly int _attack;
    private readonly int _decay;
    private readonly int _held;
    private readonly int _release;
    private readonly float _sustain;
    private readonly float _invAttack;
    private readonly float _invDecay;
    private readonly float _invRelease;
    private readonly float _releaseLevel;
    private int _index;

    public EnvelopeCursor(Envelope envelope, int heldSamples, int sampleRate)
    {
        // At least one sample, which keeps the inverse taken below finite.
        _attack = Math.Max(1, (int)(envelope.AttackTime * sampleRate));
        _decay = Math.Max(0, (int)(envelope.Decay * sampleRate));
        _held = Math.Max(0, heldSamples);
        _release = Math.Max(1, (int)MathF.Ceiling(envelope.ReleaseTime * sampleRate));
        _sustain = envelope.Sustain;
        _invAttack = 1f / _attack;
        _invDecay = _decay > 0 ? 1f / _decay : 0f;
        _invRelease = 1f / _release;
        _index = 0;
        _releaseLevel = 0f;
        // Comes last because HoldLevel reads the fields set above. Release starts from the level
        // actually reached: with an attack of 100 samples and a hold of 50, that is 0.5, so an
        // early release does not jump.
        _releaseLevel = HoldLevel(_held);
    }

    /// <summary>Samples until the level stays at zero for good.</summary>
    public readonly int Length =>
        _sustain <= 0f && _held > _attack + _decay ? _attack + _decay : _held + _release;

    /// <summary>Writes the next levels, one stage segment at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<float> output)
    {
        int n = output.Length;
        int k = 0;
        while (k < n)
        {
            // Position within the whole note; each pass picks one stage from it and writes until
            // that stage, the hold or the block ends.
            int i = _index + k;
            int end;
            if (i < _held && i < _attack)
            {
                end = k + Math.Min(Math.Min(_attack, _held) - i, n - k);
                float level = i * _invAttack;
                for (; k < end; k++, level += _invAttack)
                    output[k] = level;
            }
            else if (i < _held && i < _attack + _decay)
            {
                end = k + Math.Min(Math.Min(_attack + _decay, _held) - i, n - k);
                // The squared remainder drops fast, then flattens: halfway through a decay to 0.5
                // the level is 0.5 + 0.5 * 0.25 = 0.625.
                float rest = 1f - (i - _attack) * _invDecay, swing = 1f - _sustain;
                for (; k < end; k++, rest -= _invDecay)
                    output[k] = _sustain + swing * rest * rest;
            }
            else if (i < _held)
            {
                end = k + Math.Min(_held - i, n - k);
                output[k..end].Fill(_sustain);
                k = end;
            }
            else if (i - _held < _release)
            {
                int r = i - _held;
                end = k + Math.Min(_release - r, n - k);
                float rest = 1f - r * _invRelease;
                for (; k < end; k++, rest -= _invRelease)
                    output[k] = _releaseLevel * rest * rest;
            }
            else
            {
                output[k..].Clear();
                k = n;
            }
        }
        _index += n;
    }

    private readonly float HoldLevel(int i)
    {
        if (i < _attack)
            return i * _invAttack;
        int d = i - _attack;
        // With no decay this returns for every index past the attack, so the zero inverse is not
        // used.
        if (d >= _decay)
            return _sustain;
        float rest = 1f - d * _invDecay;
        return _sustain + (1f - _sustain) * rest * rest;
    }
}
