using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;
using MelLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Ringbow.RoomServer.Logging;

/// <summary>One terminal line per entry: the UTC time, the level for warnings and errors, the text.</summary>
public sealed class LineFormatter : ConsoleFormatter
{
    public const string FormatterName = "ringbow";

    public LineFormatter() : base(FormatterName) { }

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        string text = logEntry.Formatter(logEntry.State, logEntry.Exception);
        string level = logEntry.LogLevel switch
        {
            MelLevel.Warning => "warning: ",
            MelLevel.Error or MelLevel.Critical => "error: ",
            _ => "",
        };
        textWriter.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        textWriter.Write(' ');
        textWriter.Write(level);
        textWriter.WriteLine(text.ReplaceLineEndings(" | "));
    }
}
