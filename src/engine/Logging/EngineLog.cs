namespace Quellmarch.Engine.Logging;

/// <summary>
/// The log of one world: every line is kept in memory (tests read it back) and passed to the sinks
/// (console, rotating file) the host adds.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly List<ILogSink> sinks = [];

    /// <summary>How many lines the in-memory record keeps before dropping the oldest half.</summary>
    public int Capacity { get; set; } = 20_000;

    /// <summary>The real time stamped on new lines; the world's clock feeds it.</summary>
    public Func<double>? Clock { get; set; }

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>The lowest level kept and passed on; lines below it are dropped unread.</summary>
    public LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>Whether a line of <paramref name="level"/> would be kept, so callers can skip formatting one that would not.</summary>
    public bool IsEnabled(LogLevel level) => level >= Level;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level))
        {
            return;
        }

        var entry = new LogEntry(level, message, Clock?.Invoke() ?? 0);
        if (entries.Count >= Capacity)
        {
            entries.RemoveRange(0, Capacity / 2);
        }

        entries.Add(entry);
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // Logging never stops the game; the in-memory record still has the line.
            }
        }
    }

    public bool Contains(LogLevel level, string message)
    {
        foreach (LogEntry e in entries)
        {
            if (e.Level == level && e.Message == message)
            {
                return true;
            }
        }

        return false;
    }

    public void Clear() => entries.Clear();

    public void Dispose()
    {
        foreach (ILogSink sink in sinks)
        {
            sink.Dispose();
        }

        sinks.Clear();
    }
}
