namespace Ringbow.Platform.Audio;

/// <summary>An object's audio player: a clip by resource path ("Audios/aud_..."), played on request.</summary>
public sealed class AudioPlayer : Component
{
    /// <summary>Resource path of the clip, or empty for none.</summary>
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>How many times <see cref="Play"/> was called (tests and dumps read it).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => World.Audio.IsPlaying(this);

    public void Play()
    {
        if (string.IsNullOrEmpty(Clip)) return;
        PlayCount++;
        World.Audio.Play(this);
    }

    public void Stop() => World.Audio.Stop(this);

    protected internal override void OnDestroyed() => World.Audio.Stop(this);
}
