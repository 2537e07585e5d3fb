/*
 * Picks the settings folder from the first non-empty candidate: the caller's argument, two
 * environment variables, then a per-user default. It only builds the path and does not check or
 * create the folder.
 */
namespace Quellmarch.Engine.Content;

/// <summary>Where the game keeps its settings: <c>QUELLMARCH_CONFIG_DIR</c>, else <c>$XDG_CONFIG_HOME/quellmarch</c>, else <c>~/.config/quellmarch</c>.</summary>
public static class UserConfigFolder
{
    public const string EnvironmentVariable = "QUELLMARCH_CONFIG_DIR";

    /// <summary>The configured folder when one is given, else the user's.</summary>
    public static string Resolve(string? configured)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            return configured;
        }

        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg))
        {
            // Unlike the two choices above, this is a shared base, so a subfolder is added:
            // /tmp/cfg gives /tmp/cfg/quellmarch.
            return Path.Combine(xdg, "quellmarch");
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Reached on Windows too only when XDG_CONFIG_HOME is empty.
        return OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "quellmarch")
            : Path.Combine(home, ".config", "quellmarch");
    }
}
