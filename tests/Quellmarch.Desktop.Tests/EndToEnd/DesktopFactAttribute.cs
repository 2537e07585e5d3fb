namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// A test that needs an X server, xdotool and ImageMagick. Without them it is skipped with a message saying what is
/// missing; under CI it runs anyway, so a machine that lacks them fails instead of passing quietly.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        IReadOnlyList<string> missing = DesktopTools.Missing();
        if (missing.Count > 0 && !DesktopTools.IsCi)
        {
            Skip = "end-to-end test skipped: this machine lacks " + string.Join(", ", missing) + " (install them or run .ci/run)";
        }
    }
}
