using System.Reflection;
using JWorld = Jitter2.World;

namespace Ringbow.Platform.Physics;

/// <summary>
/// The physics library's version this platform is pinned to. Its broad phase draws from a fixed seed of
/// its own and its deterministic solver orders contacts its own way, so a run repeats only on this
/// version: a world refuses to start on another.
/// </summary>
public static class PhysicsLibrary
{
    /// <summary>The version the platform's project file pins.</summary>
    public const string PinnedVersion = "2.13.0";

    /// <summary>The version of the library this process loaded, from its assembly's informational version.</summary>
    public static string LoadedVersion { get; } = VersionOf(typeof(JWorld).Assembly);

    /// <summary>An assembly's release version: its informational version (the package's) without build metadata.</summary>
    public static string VersionOf(Assembly assembly)
    {
        // The assembly's own version is 2.0.0.0 for every 2.x release: only this one names the package.
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return "unknown";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }

    /// <summary>Throws when <paramref name="loaded"/> is not the pinned version.</summary>
    public static void Check(string loaded)
    {
        if (loaded != PinnedVersion)
            throw new InvalidOperationException($"physics: the library Jitter2 is version {loaded}, but this game is pinned to {PinnedVersion}; runs would not repeat");
    }
}
