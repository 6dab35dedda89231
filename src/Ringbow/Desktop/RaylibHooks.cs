using System.Runtime.InteropServices;
using Raylib_cs;
using Ringbow.Platform;

namespace Ringbow.Desktop;

/// <summary>
/// raylib's process-wide callbacks, owned by one window: its log goes into the game log (its notes as debug lines), and the files
/// it saves go through here, so the files of its own capture keys are refused and our shots are written.
/// The callbacks are delegates of this instance, so no state is static; dispose after closing the window.
/// </summary>
public sealed unsafe class RaylibHooks : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void TraceLogFn(int level, sbyte* text, nint args);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate byte SaveFileFn(sbyte* fileName, void* data, int size);

    private readonly ILog _log;
    private readonly TraceLogFn _trace;
    private readonly SaveFileFn _save;
    private readonly delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, nint, int> _vsnprintf;
    private bool _refusedNoted;
    private bool _disposed;

    public RaylibHooks(ILog log, TraceLogLevel level = TraceLogLevel.Info)
    {
        _log = log;
        _trace = OnTrace;
        _save = OnSave;
        _vsnprintf = FindVsnprintf();
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)Marshal.GetFunctionPointerForDelegate(_trace));
        Raylib.SetSaveFileDataCallback((delegate* unmanaged[Cdecl]<sbyte*, void*, int, CBool>)Marshal.GetFunctionPointerForDelegate(_save));
    }

    private void OnTrace(int level, sbyte* text, nint args)
    {
        string message = Format(text, args);
        // The refusal of raylib's own capture files is said once, by the save hook.
        if (DesktopMath.MentionsRaylibCaptureFile(message)) return;
        var (ours, prefix) = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => (LogLevel.Warning, "raylib: "),
            TraceLogLevel.Error => (LogLevel.Error, "raylib: "),
            TraceLogLevel.Fatal => (LogLevel.Error, "raylib fatal: "),
            _ => (LogLevel.Debug, "raylib: "),
        };
        try { _log.Write(ours, prefix + message); }
        catch (Exception) { Console.Error.WriteLine(prefix + message); }
        if ((TraceLogLevel)level == TraceLogLevel.Fatal)
        {
            // raylib stops itself after a fatal message unless a callback takes the log; do what it would.
            Console.Error.Flush();
            Environment.Exit(1);
        }
    }

    private byte OnSave(sbyte* fileName, void* data, int size)
    {
        string path = Marshal.PtrToStringUTF8((nint)fileName) ?? "";
        if (DesktopMath.IsRaylibCaptureFile(path))
        {
            if (!_refusedNoted) _log.Line("raylib's own capture keys save nothing here; F12 saves a screenshot into the screenshots folder");
            _refusedNoted = true;
            return 0;
        }
        try
        {
            using var file = File.Create(path);
            file.Write(new ReadOnlySpan<byte>(data, Math.Max(0, size)));
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warning($"cannot write {path}: {e.Message}");
            return 0;
        }
    }

    private string Format(sbyte* text, nint args)
    {
        if (text is null) return "";
        if (_vsnprintf is null) return Marshal.PtrToStringUTF8((nint)text) ?? "";
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        int n = _vsnprintf(buffer, Size, text, args);
        if (n < 0) return Marshal.PtrToStringUTF8((nint)text) ?? "";
        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, Size - 1));
    }

    // The C library's vsnprintf, to expand raylib's printf-style messages with their va_list.
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, nint, int> FindVsnprintf()
    {
        string[] names = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.B.dylib"]
            : ["libc.so.6", "libc.so", "libc"];
        foreach (string name in names)
        {
            if (!NativeLibrary.TryLoad(name, out nint lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "vsnprintf", out nint f) || NativeLibrary.TryGetExport(lib, "_vsnprintf", out f))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, nint, int>)f;
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
        Raylib.SetSaveFileDataCallback((delegate* unmanaged[Cdecl]<sbyte*, void*, int, CBool>)null);
        GC.KeepAlive(_trace);
        GC.KeepAlive(_save);
    }
}
