namespace Quellmarch.Engine.Logging;

/// <summary>One line of the engine log, with the real time at which it was written.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);
