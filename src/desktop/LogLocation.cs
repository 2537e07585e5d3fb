namespace Quellmarch.Desktop;

/// <summary>Where the log file goes: the config folder given on the command line, else the user's data folder.</summary>
public static class LogLocation
{
    public const string FileName = "quellmarch.log";

    public static string Directory(string? configDirectory, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(configDirectory))
        {
            return Path.Combine(configDirectory, "logs");
        }

        string? data = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(data, "quellmarch", "logs");
    }
}
