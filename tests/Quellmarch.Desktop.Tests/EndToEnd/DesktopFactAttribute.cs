namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// A test that needs an X server, xdotool and ImageMagick, and perhaps some files of the built game's
/// resources. Without them it is skipped with a message saying what is missing; under CI it runs anyway,
/// so a machine or build that lacks them fails instead of passing quietly.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DesktopFactAttribute : FactAttribute
{
    private string[] resources = [];

    public DesktopFactAttribute()
    {
        UpdateSkip();
    }

    /// <summary>Files the test needs under the built game's resources folder, e.g. "Audio/boom.wav".</summary>
    public string[] Resources
    {
        get => resources;
        set
        {
            resources = value;
            UpdateSkip();
        }
    }

    private void UpdateSkip()
    {
        if (DesktopTools.IsCi)
        {
            return;
        }

        IReadOnlyList<string> missing = DesktopTools.Missing();
        if (missing.Count > 0)
        {
            Skip = "end-to-end test skipped: this machine lacks " + string.Join(", ", missing) + " (install them or run .ci/run)";
            return;
        }

        string root = Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "resources");
        string[] absent = Array.FindAll(resources, r => !File.Exists(Path.Combine(root, r)));
        if (absent.Length > 0)
        {
            Skip = "end-to-end test skipped: the built game has no " + string.Join(", ", absent) + " in " + root;
        }
    }
}
