namespace Quellmarch.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Help { get; set; }

    public string? Scene { get; set; }

    public int? Seed { get; set; }

    public string? ConfigDirectory { get; set; }

    public bool Touch { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>Real seconds before the screenshot is taken.</summary>
    public double ScreenshotAfter { get; set; }

    public double? QuitAfter { get; set; }

    /// <summary>Options added by the game, by name, with their value ("" for a switch).</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);
}
