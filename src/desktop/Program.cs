using Quellmarch.Game;

namespace Quellmarch.Desktop;

/// <summary>Starts the game in a desktop window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var commandLine = new CommandLine();
        foreach (GameOption option in GameOptions.All)
        {
            commandLine.AddExtra("--" + option.Name, option.ValueName, option.Help);
        }

        LaunchOptions options = commandLine.Parse(args, out string? error);
        if (error is not null)
        {
            Console.Error.WriteLine("quellmarch: " + error);
            Console.Error.Write(commandLine.Usage());
            return 2;
        }

        if (options.Help)
        {
            Console.Write(commandLine.Usage());
            return 0;
        }

        using var game = new QuellmarchGame(options);
        game.Run();
        return 0;
    }
}
