using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ringbow.Platform;

namespace Ringbow.Replay;

/// <summary>What went wrong in a run, and what it takes to see it again.</summary>
public sealed record CrashReport(
    string What, Exception Error, long Frame, string Scene, RecordingHeader Start, RecordingCopy Recording, string? LogPath);

/// <summary>
/// Crash report folders, one per fault, named by the date and time: <c>recording.txt</c> (the input up to
/// the fault, replayable with <c>--replay</c>), <c>log.txt</c> (the end of the run's log),
/// <c>settings.json</c> (the settings the run started from) and <c>report.txt</c> (the game's version and
/// the error). The newest <see cref="Kept"/> are kept; a report holds at most <see cref="MaxRecordingChars"/>
/// of recording and <see cref="MaxLogBytes"/> of log. A report is written whole into a hidden folder
/// (<c>.incomplete-PID-…</c>) and renamed when complete, so a run killed while writing one never leaves a
/// report folder without its files; such a leftover is never counted and is removed by the next report.
/// </summary>
public sealed partial class CrashReports
{
    public const int Kept = 10;
    public const int MaxLogBytes = 1 << 20;
    public const long MaxRecordingChars = 32 << 20;
    public const string RecordingFile = "recording.txt";
    public const string ReportFile = "report.txt";

    private readonly string _folder;
    private readonly ILog _log;
    private readonly Func<DateTime> _now;

    public CrashReports(string folder, ILog log, Func<DateTime>? now = null)
    {
        _folder = folder;
        _log = log;
        _now = now ?? (() => DateTime.Now);
    }

    [GeneratedRegex(@"^\d{8}-\d{6}(-\d+)?$")]
    private static partial Regex ReportName();

    /// <summary>Writes a report and drops the oldest beyond <see cref="Kept"/>; the folder, or null (with a warning) when it could not be written.</summary>
    public string? Write(CrashReport report)
    {
        var now = _now();
        string? dir = null, temp = null;
        try
        {
            Directory.CreateDirectory(_folder);
            RemoveLeftovers();
            temp = Path.Combine(_folder, IncompletePrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(temp);
            dir = FreeName(now);
            if (report.Recording.Text is { } text) WriteWhole(Path.Combine(temp, RecordingFile), text);
            WriteWhole(Path.Combine(temp, "settings.json"), report.Start.Settings + "\n");
            if (report.LogPath is not null) CopyLogTail(report.LogPath, Path.Combine(temp, "log.txt"));
            WriteWhole(Path.Combine(temp, ReportFile), Describe(report, now, dir));
            Directory.Move(temp, dir);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"report: could not write a crash report in {dir ?? _folder} ({e.Message})");
            if (temp is not null) TryDelete(temp);
            return null;
        }
        Prune();
        return dir;
    }

    /// <summary>The start of the hidden folder a report is written in before it is renamed.</summary>
    public const string IncompletePrefix = ".incomplete-";

    private string FreeName(DateTime now)
    {
        string stem = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int k = 1; ; k++)
        {
            string dir = Path.Combine(_folder, k == 1 ? stem : stem + "-" + k.ToString(CultureInfo.InvariantCulture));
            if (!Directory.Exists(dir) && !File.Exists(dir)) return dir;
        }
    }

    // Written and flushed to the disk, so a report renamed complete is complete after a power cut too.
    private static void WriteWhole(string path, string text)
    {
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        var bytes = new UTF8Encoding(false).GetBytes(text);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    // Reports a killed run left half written: removed unless the process writing them still runs.
    private void RemoveLeftovers()
    {
        foreach (string d in Directory.GetDirectories(_folder, IncompletePrefix + "*"))
        {
            string rest = Path.GetFileName(d)[IncompletePrefix.Length..];
            int dash = rest.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid != Environment.ProcessId && Running(pid)) continue;
            TryDelete(d);
        }
    }

    private static bool Running(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"report: cannot remove the unfinished crash report {dir} ({e.Message})");
        }
    }

    private static void CopyLogTail(string from, string to)
    {
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (source.Length > MaxLogBytes) source.Seek(-MaxLogBytes, SeekOrigin.End);
        using var target = new FileStream(to, FileMode.CreateNew, FileAccess.Write);
        source.CopyTo(target);
        target.Flush(flushToDisk: true);
    }

    private static string Describe(CrashReport r, DateTime now, string dir)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("Ringbow crash report\n\n");
        sb.Append(inv, $"version: {GameVersion.Text}\n");
        sb.Append(inv, $"written: {now:yyyy-MM-dd HH:mm:ss}\n");
        sb.Append(inv, $"what: {r.What} at frame {r.Frame}, in scene {r.Scene}\n");
        sb.Append(inv, $"run: seed {r.Start.Seed}, started in {r.Start.Scene} at {r.Start.Width}x{r.Start.Height}, recorded by version {r.Start.Version}\n\n");
        sb.Append("error:\n").Append(r.Error).Append("\n\n");
        sb.Append("recording: ").Append(r.Recording.Note).Append('\n');
        if (r.Recording.Text is not null && r.Recording.FromStart)
            sb.Append(inv, $"replay it: dotnet run --project src/Ringbow -- --headless --replay \"{Path.Combine(dir, RecordingFile)}\"\n");
        sb.Append(r.LogPath is not null ? "log: log.txt, the end of the run's log\n" : "log: the run had no log file\n");
        sb.Append("settings: settings.json, the settings the run started from\n");
        return sb.ToString();
    }

    // Oldest first by name, which is the time.
    private void Prune()
    {
        try
        {
            var old = Directory.GetDirectories(_folder)
                .Where(d => ReportName().IsMatch(Path.GetFileName(d)))
                .OrderByDescending(d => Path.GetFileName(d), StringComparer.Ordinal)
                .Skip(Kept);
            foreach (string d in old) Directory.Delete(d, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"report: cannot remove old crash reports in {_folder} ({e.Message})");
        }
    }
}
