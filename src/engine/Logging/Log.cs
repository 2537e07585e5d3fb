using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Logging;

/// <summary>The current world's log, for game code. Without a world, lines go to the console.</summary>
public static class Log
{
    /// <summary>Whether the current world keeps lines of <paramref name="level"/> (without a world they go to the console).</summary>
    public static bool IsEnabled(LogLevel level) => World.Current is not { } world || world.Log.IsEnabled(level);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (World.Current is { } world)
        {
            world.Log.Write(level, message);
        }
        else
        {
            Console.Error.WriteLine($"{level}: {message}");
        }
    }
}
