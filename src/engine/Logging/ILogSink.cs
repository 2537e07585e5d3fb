namespace Quellmarch.Engine.Logging;

/// <summary>Somewhere log lines go besides the in-memory record.</summary>
public interface ILogSink : IDisposable
{
    void Write(in LogEntry entry);
}
