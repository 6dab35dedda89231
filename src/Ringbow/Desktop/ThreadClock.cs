using System.Runtime.InteropServices;

namespace Ringbow.Desktop;

/// <summary>
/// The CPU time the calling thread has used, where the system gives it finely (Linux and macOS): unlike a
/// stopwatch it leaves out the time the thread waits (for the display server, say) or is not running.
/// </summary>
public static partial class ThreadClock
{
    private const int LinuxThreadCpu = 3, MacThreadCpu = 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static bool Available { get; } = (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && Read(out _);

    /// <summary>Seconds of CPU time so far, or 0 where <see cref="Available"/> is false.</summary>
    public static double Seconds() => Available && Read(out double s) ? s : 0;

    private static bool Read(out double seconds)
    {
        seconds = 0;
        try
        {
            if (ClockGetTime(OperatingSystem.IsMacOS() ? MacThreadCpu : LinuxThreadCpu, out var t) != 0) return false;
            seconds = t.Seconds + t.Nanoseconds * 1e-9;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
