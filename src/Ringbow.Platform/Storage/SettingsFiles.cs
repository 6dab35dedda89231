namespace Ringbow.Platform.Storage;

/// <summary>
/// The two file operations of <see cref="SettingsStore"/> that tests make fail where file modes
/// cannot (a process running as root reads and renames whatever it likes).
/// </summary>
public class SettingsFiles
{
    public static readonly SettingsFiles Real = new();

    /// <summary>Reads at most <paramref name="limit"/> + 1 bytes, so a file that grew past the limit is seen as too big without reading it all.</summary>
    public virtual byte[] Read(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var bytes = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while (bytes.Length <= limit && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1 - bytes.Length))) > 0)
            bytes.Write(chunk, 0, n);
        return bytes.ToArray();
    }

    /// <summary>Renames a file; never replaces one that is there already.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: false);
}
