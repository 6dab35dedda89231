using Ringbow.Relay.Manifest;

namespace Ringbow.RoomServer;

/// <summary>
/// The manifest the server serves: the game's, embedded when the server is built (the game's
/// GameManifest.txt, which a test checks against the game's code), or one read from a file.
/// </summary>
public static class ServedManifest
{
    public const string ResourceName = "GameManifest.txt";

    public static NetworkManifest Embedded() => NetworkManifest.FromResource(typeof(ServedManifest).Assembly, ResourceName);

    /// <summary>A manifest from a text file; throws <see cref="InvalidDataException"/> with the reason when it cannot be read.</summary>
    public static NetworkManifest FromFile(string path)
    {
        try { return NetworkManifest.ParseText(File.ReadAllText(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new InvalidDataException($"--manifest {path}: {ex.Message}", ex);
        }
    }
}
