/*
 * Start-up is a chain in which each step needs the one before: modules, the command line built
 * from them, the parsed options, then the window. Refusing to start returns 2.
 */
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Desktop;

/// <summary>Starts the game in a desktop window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        IReadOnlyList<IGameModule>? modules = DesktopBoot.Modules(Environment.GetEnvironmentVariable, out string? loadError);
        if (modules is null)
        {
            Console.Error.WriteLine("quellmarch: " + loadError);
            return 2;
        }

        CommandLine commandLine = DesktopBoot.CommandLine(modules);
        LaunchOptions options = commandLine.Parse(args, out string? error);
        if (error is not null)
        {
            Console.Error.WriteLine("quellmarch: " + error);
            Console.Error.Write(commandLine.Usage());
            return 2;
        }

        // Answered before the check for problems, so help still prints beside options that check
        // would reject.
        if (options.Help)
        {
            Console.Write(commandLine.Usage());
            return 0;
        }

        if (DesktopBoot.Problem(options, modules) is { } problem)
        {
            Console.Error.WriteLine("quellmarch: " + problem);
            return 2;
        }

        using QuellmarchGame game = QuellmarchGame.Open(options, DesktopBoot.Settings(options, modules));
        // Blocks until the game exits; only then is ExitCode final, 1 after a failed screenshot.
        game.Run();
        return game.ExitCode;
    }
}
