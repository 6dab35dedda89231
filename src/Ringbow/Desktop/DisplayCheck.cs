namespace Ringbow.Desktop;

/// <summary>Whether a window can open at all. Opening one without a display ends the process in native code, so this is asked first.</summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open, or null when a display is there (or the system does not use these variables).</summary>
    public static string? Missing(Func<string, string?> environment, bool usesX11OrWayland)
    {
        if (!usesX11OrWayland) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or start a display such as Xvfb";
    }

    /// <summary>The check for this process.</summary>
    public static string? Missing()
        => Missing(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}
