using System.Threading.Channels;

namespace Ringbow.Relay;

/// <summary>
/// A log that never makes its writer wait: lines go into a bounded queue and a thread of its own
/// hands them to the log underneath (a terminal, a file, a pipe read slowly). When the queue is full
/// a line is dropped and counted, and once there is room again one line says how many were lost.
/// </summary>
public sealed class QueuedLog : ILog, IDisposable
{
    /// <summary>Lines the queue holds by default.</summary>
    public const int DefaultCapacity = 4096;

    private readonly ILog _inner;
    private readonly Channel<(LogLevel Level, string Text)> _queue;
    private readonly Thread _writer;
    private long _dropped;
    private long _droppedTold;
    private long _queued;
    private long _written;

    public QueuedLog(ILog inner, int capacity = DefaultCapacity)
    {
        _inner = inner;
        _queue = Channel.CreateBounded<(LogLevel, string)>(new BoundedChannelOptions(capacity)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
        });
        _writer = new Thread(WriteAll) { IsBackground = true, Name = "log writer" };
        _writer.Start();
    }

    /// <summary>Lines dropped because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public void Write(LogLevel level, string text)
    {
        if (_queue.Writer.TryWrite((level, text))) Interlocked.Increment(ref _queued);
        else Interlocked.Increment(ref _dropped);
    }

    private void WriteAll()
    {
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var line))
            {
                TellDropped();
                try { _inner.Write(line.Level, line.Text); }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
                Interlocked.Increment(ref _written);
            }
        }
        TellDropped();
    }

    private void TellDropped()
    {
        long dropped = Interlocked.Read(ref _dropped);
        if (dropped == _droppedTold) return;
        try { _inner.Warning($"({dropped - _droppedTold} log lines dropped: the log could not keep up)"); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        _droppedTold = dropped;
    }

    /// <summary>Waits until every queued line is written, or the time is up; false if lines remain.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (Interlocked.Read(ref _written) < Interlocked.Read(ref _queued))
        {
            if (sw.Elapsed >= timeout) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Writes what is queued (waiting at most <paramref name="timeout"/>) and stops the writer.</summary>
    public void Close(TimeSpan timeout)
    {
        _queue.Writer.TryComplete();
        _writer.Join(timeout);
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(1));
}
