/*
 * Declared in rising severity, because EngineLog.IsEnabled compares levels with >=.
 */
namespace Quellmarch.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
