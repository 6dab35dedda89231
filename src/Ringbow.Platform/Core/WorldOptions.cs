using Ringbow.Platform.Storage;

namespace Ringbow.Platform;

/// <summary>What a world is made with. Everything a world owns comes from here, so two worlds never share state.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of every random draw in the world.</summary>
    public ulong Seed { get; init; } = 1;

    public ILog Log { get; init; } = new ConsoleLog();

    /// <summary>Stored settings; null keeps them in memory only.</summary>
    public SettingsStore? Settings { get; init; }

    /// <summary>Sound output; the default plays nothing.</summary>
    public Audio.IAudioService? Audio { get; init; }

    /// <summary>When true, an exception thrown by a game hook propagates (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowHookErrors { get; init; }

    /// <summary>Fixed physics step in seconds.</summary>
    public float PhysicsStep { get; init; } = 0.02f;
}
