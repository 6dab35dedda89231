using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ringbow.Tests.Window;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else a private Xvfb on a free display number
/// (Xvfb picks it and says which once it accepts connections), else none: the tests skip and say why.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private const int SigTerm = 15;
    private readonly Process? _xvfb;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public XDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        string? xvfb = OnPath("Xvfb");
        if (xvfb is null)
        {
            SkipReason = "no display for the window tests: DISPLAY is unset and Xvfb is not on PATH";
            return;
        }
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(number.Result, out int n))
        {
            _xvfb = p;
            Name = $":{n}";
            Owned = true;
            return;
        }
        Stop(p);
        lock (errors) SkipReason = "Xvfb did not start: " + errors.ToString().Trim();
    }

    /// <summary>The X display to use, or null.</summary>
    public string? Name { get; }
    public string? SkipReason { get; }

    /// <summary>True when the display is our own Xvfb, so the window gets exactly the size it asks for.</summary>
    public bool Owned { get; }

    public static string? OnPath(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    // A terminated Xvfb removes its lock and socket; a killed one leaves them behind.
    private static void Stop(Process p)
    {
        if (!p.HasExited) _ = SendSignal(p.Id, SigTerm);
        if (!p.WaitForExit(TimeSpan.FromSeconds(5))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        Stop(_xvfb);
        _xvfb.Dispose();
    }
}
