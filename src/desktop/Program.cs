namespace Quellmarch.Desktop;

/// <summary>Starts the game in a desktop window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var commandLine = new CommandLine();
        foreach ((string name, string help) in Game.GameSetup.Switches)
        {
            commandLine.AddExtra(name, null, help);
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
