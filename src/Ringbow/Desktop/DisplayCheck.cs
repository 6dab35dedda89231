using System.Net.Sockets;
using System.Runtime.InteropServices;
using Ringbow.Platform;

namespace Ringbow.Desktop;

/// <summary>
/// Whether a window can open at all. Raylib opens its window through X11 and ends the process in
/// native code when it cannot, so the display is asked first: set, and answering.
/// </summary>
public static partial class DisplayCheck
{
    private const string Advice = "run with --headless, or start a display such as Xvfb";
    private static readonly TimeSpan ProbeTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Why no window can open, or null when one can (or the system does not use these variables).
    /// <paramref name="cannotOpenX"/> says why an X display does not answer (null when it does);
    /// <paramref name="waylandRunning"/> whether a Wayland display name has a server behind it.
    /// </summary>
    public static string? Missing(Func<string, string?> environment, bool usesX11OrWayland,
        Func<string, string?> cannotOpenX, Func<string, bool> waylandRunning)
    {
        if (!usesX11OrWayland) return null;
        string? x = environment("DISPLAY"), wayland = environment("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            if (cannotOpenX(x) is not { } why) return null;
            return $"no display to open a window on (DISPLAY={LogText.Quote(x)}: {why}); {Advice}";
        }
        if (string.IsNullOrEmpty(wayland))
            return $"no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); {Advice}";
        if (!waylandRunning(wayland))
            return $"no display to open a window on (WAYLAND_DISPLAY={LogText.Quote(wayland)} names no running server, and DISPLAY is unset); {Advice}";
        return $"no display to open a window on: the window needs X11, and on this Wayland session DISPLAY is unset (start XWayland); {Advice}";
    }

    /// <summary>The check for this process.</summary>
    public static string? Missing()
        => Missing(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            CannotOpenX, name => WaylandRunning(name, Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")));

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Opens and closes the X display as raylib would; why it failed, or null. A display that does not answer in time has failed.</summary>
    public static string? CannotOpenX(string display)
    {
        var open = Task.Run(() =>
        {
            try
            {
                IntPtr d = XOpenDisplay(display);
                if (d == IntPtr.Zero) return "no X server there accepts a connection";
                _ = XCloseDisplay(d);
                return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"the X11 library libX11.so.6 cannot be loaded ({e.Message})";
            }
        });
        // A display on an unreachable host can take minutes to fail; the probe thread is left to it.
        return open.Wait(ProbeTime) ? open.Result : $"the X server did not answer within {ProbeTime.TotalSeconds:0} s";
    }

    /// <summary>Whether a server listens on the Wayland socket: the name itself when absolute, else under XDG_RUNTIME_DIR.</summary>
    public static bool WaylandRunning(string name, string? runtimeDir)
    {
        string path = Path.IsPathRooted(name) ? name : Path.Combine(runtimeDir ?? "", name);
        if (!Path.IsPathRooted(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
