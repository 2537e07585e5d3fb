/*
 * Searches the PATH for each required program and returns the names not found, which
 * DesktopFactAttribute joins into its skip message after IsCi has ruled out a CI run.
 */
namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>The programs the end-to-end tests drive (import is ImageMagick's), and whether this machine has them.</summary>
public static class DesktopTools
{
    public static readonly string[] Required = ["Xvfb", "xdotool", "import", "xwd", "convert"];

    /// <summary>
    /// Only the word "true" counts, in any letter case: CI=1 or an unset variable gives false.
    /// </summary>
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The required programs this machine lacks.</summary>
    public static IReadOnlyList<string> Missing()
    {
        var missing = new List<string>();
        foreach (string tool in Required)
        {
            if (Find(tool) is null)
            {
                missing.Add(tool);
            }
        }

        // The system's name joins the same list, so another platform alone is enough to skip the
        // tests.
        if (!OperatingSystem.IsLinux())
        {
            missing.Add("Linux");
        }

        return missing;
    }

    /// <summary>
    /// The first match in PATH order wins, by existence alone and with no extension added; an unset
    /// PATH gives null.
    /// </summary>
    public static string? Find(string program)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
