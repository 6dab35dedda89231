using Ringbow.Platform;

namespace Ringbow;

/// <summary>Files a run writes that the command line names: the dump and the recording.</summary>
public static class OutputFile
{
    /// <summary>
    /// Why <paramref name="path"/> could not be written, found before the run: the file is opened for
    /// writing (an existing one keeps its contents until the end; a new one is removed again).
    /// </summary>
    public static string? CannotWrite(string path)
    {
        if (Directory.Exists(path)) return IsAFolder;
        try
        {
            bool existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Why a path that names a folder cannot be written as a file.</summary>
    public const string IsAFolder = "it is a folder; give a file's name";

    /// <summary>Writes the scene as JSON; false, with one line saying why, when it could not be.</summary>
    public static bool WriteDump(World world, string path, TextWriter stderr)
    {
        if (TryWriteDump(world, path, out string? why)) return true;
        stderr.WriteLine($"cannot write dump {path}: {why}");
        return false;
    }

    /// <summary>Writes the scene as JSON; false with the reason when it could not be.</summary>
    public static bool TryWriteDump(World world, string path, out string? why)
    {
        why = null;
        if (Directory.Exists(path))
        {
            why = IsAFolder;
            return false;
        }
        try
        {
            using var file = File.Create(path);
            SceneDump.Write(world, file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }
}
