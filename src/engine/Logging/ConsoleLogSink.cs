namespace Quellmarch.Engine.Logging;

/// <summary>Writes warnings and errors to standard error and information to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        TextWriter writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(LogFormat.Line(entry));
    }

    public void Dispose()
    {
    }
}
