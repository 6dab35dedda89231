using System.Diagnostics;

namespace Ringbow.Tests.Support;

/// <summary>Runs the game's executable as a child process, the way a player or CI starts it.</summary>
public static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Ringbow.dll");

    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>Starts the game with these arguments in <paramref name="workDir"/>; not yet waited for.</summary>
    public static Process Start(string workDir, IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        return Process.Start(psi)!;
    }

    /// <summary>Waits for a started game; its exit code and everything it printed.</summary>
    public static (int Code, string Output) Finish(Process p, TimeSpan limit)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {limit.TotalSeconds:F0} s:\n{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static (int Code, string Output) Run(string workDir, TimeSpan limit, params string[] args)
    {
        using var p = Start(workDir, args);
        return Finish(p, limit);
    }
}
