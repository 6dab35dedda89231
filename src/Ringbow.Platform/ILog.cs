namespace Ringbow.Platform;

/// <summary>The diagnostic log: one line per call, no levels.</summary>
public interface ILog
{
    void Line(string text);
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLog : ILog
{
    public void Line(string text) => Console.Error.WriteLine(text);
}

/// <summary>Keeps log lines in memory (tests, headless dumps).</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();
    public IReadOnlyList<string> Lines => _lines;
    public void Line(string text) => _lines.Add(text);
}
