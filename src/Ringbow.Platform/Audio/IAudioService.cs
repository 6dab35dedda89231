namespace Ringbow.Platform.Audio;

/// <summary>Sound output. The window's service plays through the sound device; the silent one does nothing.</summary>
public interface IAudioService
{
    /// <summary>Starts a clip for a player; music clips loop until stopped.</summary>
    void Play(AudioPlayer player);
    void Stop(AudioPlayer player);
    bool IsPlaying(AudioPlayer player);
}

/// <summary>Plays nothing (headless runs, machines without a sound device).</summary>
public sealed class SilentAudio : IAudioService
{
    public void Play(AudioPlayer player) { }
    public void Stop(AudioPlayer player) { }
    public bool IsPlaying(AudioPlayer player) => false;
}
