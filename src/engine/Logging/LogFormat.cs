/*
 * Formats entries for the sinks, culture-independently: a warning at 1.5 seconds starts "[
 * 1.500] WARN ".
 */
using System.Globalization;

namespace Quellmarch.Engine.Logging;

internal static class LogFormat
{
    public static string Line(in LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"[{entry.RealTime,9:0.000}] {Level(entry.Level)} {entry.Message}");

    /// <summary>
    /// Names are padded to five characters so messages line up.
    /// </summary>
    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}
