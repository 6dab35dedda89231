/*
 * Classifies a path without opening it. Of asks the native statx call on Linux and falls back to
 * the managed file API elsewhere, or when that call is not available. Both routes turn failures
 * into a Missing or Unknown result, and give a size only for regular files.
 */
using System.Runtime.InteropServices;

namespace Ringbow.Platform.Storage;

/// <summary>What a path names, asked without opening it (opening a FIFO blocks, reading a device never ends).</summary>
internal enum FileType { Missing, Regular, Directory, Link, Other, Unknown }

/// <summary>The type and size of a path, as the file system reports them.</summary>
internal readonly record struct FileKind(FileType Type, long Size, string What)
{
    /// <summary>
    /// Makes statx resolve a relative path against the current directory.
    /// </summary>
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    /// <summary>
    /// ENOTDIR counts as missing too: it arises when a parent in the path is a file, as in
    /// 'a.txt/b'.
    /// </summary>
    private const int ENOENT = 2, ENOTDIR = 20;

    /// <summary>
    /// Names just the fields used, at their kernel offsets. The full 256 bytes must stay reserved,
    /// because the kernel fills the whole structure and would write past a smaller one.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct Statx
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int NativeStatx(int dirFd, string path, int flags, uint mask, out Statx result);

    /// <summary>
    /// The kind of <paramref name="path"/>; a symbolic link itself unless <paramref name="followLinks"/>.
    /// <see cref="FileType.Unknown"/> (with the reason in <see cref="What"/>) when the system will not say.
    /// </summary>
    public static FileKind Of(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux())
        {
            // A C library without statx, or no library called libc, ends up in the managed route
            // below.
            try { return OfLinux(path, followLinks); }
            catch (EntryPointNotFoundException) { }
            catch (DllNotFoundException) { }
        }
        return OfManaged(path, followLinks);
    }

    private static FileKind OfLinux(string path, bool followLinks)
    {
        if (NativeStatx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, out var st) != 0)
        {
            // Read straight after the call, before another native call can replace the saved
            // error.
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return new(FileType.Missing, 0, "missing");
            return new(FileType.Unknown, 0, Marshal.GetPInvokeErrorMessage(errno));
        }
        // Capped before the cast, so a huge unsigned size cannot turn negative.
        long size = (long)Math.Min(st.Size, long.MaxValue);
        // The top four bits of the mode hold the type and the rest are permissions: 0x81A4 &
        // 0xF000 = 0x8000, a regular file.
        return (st.Mode & 0xF000) switch
        {
            0x8000 => new(FileType.Regular, size, "regular file"),
            0x4000 => new(FileType.Directory, 0, "directory"),
            0xA000 => new(FileType.Link, 0, "symbolic link"),
            0x1000 => new(FileType.Other, 0, "FIFO"),
            0x2000 => new(FileType.Other, 0, "character device"),
            0x6000 => new(FileType.Other, 0, "block device"),
            0xC000 => new(FileType.Other, 0, "socket"),
            _ => new(FileType.Other, 0, "special file"),
        };
    }

    /// <summary>
    /// The link test comes first because Directory.Exists follows links, and the directory test
    /// precedes Exists because FileInfo.Exists is false for a directory. This route has no result
    /// for special files such as FIFOs.
    /// </summary>
    private static FileKind OfManaged(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!followLinks && info.LinkTarget is not null) return new(FileType.Link, 0, "symbolic link");
            if (Directory.Exists(path)) return new(FileType.Directory, 0, "directory");
            if (!info.Exists) return new(FileType.Missing, 0, "missing");
            return new(FileType.Regular, info.Length, "regular file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(FileType.Unknown, 0, e.Message);
        }
    }
}
