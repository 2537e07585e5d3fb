namespace Quellmarch.Engine.Logging;

/// <summary>Writes warnings and errors to standard error and information to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        TextWriter writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        try
        {
            writer.WriteLine(LogFormat.Line(entry));
        }
        catch (IOException)
        {
            // A closed terminal must not stop the game.
        }
    }

    public void Dispose()
    {
    }
}
