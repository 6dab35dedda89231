namespace Ringbow.Logging;

/// <summary>How much a log line matters: debug notes, warnings (something went wrong and the game goes on), errors.</summary>
public enum LogLevel { Debug, Warning, Error }

/// <summary>The diagnostic log: one line per call, at a level.</summary>
public interface ILog
{
    void Write(LogLevel level, string text);
}

/// <summary>The levels as calls: <see cref="Line"/> is a debug line.</summary>
public static class LogLevels
{
    public static void Line(this ILog log, string text) => log.Write(LogLevel.Debug, text);
    public static void Warning(this ILog log, string text) => log.Write(LogLevel.Warning, text);
    public static void Error(this ILog log, string text) => log.Write(LogLevel.Error, text);

    /// <summary>The level's word in a log line.</summary>
    public static string Word(this LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "debug",
    };
}

/// <summary>Writes every log line to standard error, warnings and errors marked as such.</summary>
public sealed class ConsoleLog : ILog
{
    public void Write(LogLevel level, string text)
        => Console.Error.WriteLine(level == LogLevel.Debug ? text : $"{level.Word()}: {text}");
}

/// <summary>Keeps log lines in memory (tests, headless dumps).</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    private readonly List<(LogLevel Level, string Text)> _entries = new();

    /// <summary>The texts of every line, in order.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Every line with its level, in order.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Entries => _entries;

    public void Write(LogLevel level, string text)
    {
        _lines.Add(text);
        _entries.Add((level, text));
    }
}

/// <summary>Drops every line (tools and benches that report by other means).</summary>
public sealed class NullLog : ILog
{
    public void Write(LogLevel level, string text) { }
}
