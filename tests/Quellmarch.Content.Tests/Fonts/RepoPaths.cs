namespace Quellmarch.Content.Tests.Fonts;

/// <summary>Where the checked-in content lives, found from the test binaries' folder.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Resources => Path.Combine(Root, "src", "resources");

    public static string Fonts => Path.Combine(Resources, "Fonts");

    /// <summary>The test scenes, which the game shows when the tests load their support module.</summary>
    public static string TestScenes => Path.Combine(Root, "tests", "support", "Quellmarch.TestSupport", "Scenes");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quellmarch.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException($"no Quellmarch.sln above {AppContext.BaseDirectory}");
    }
}
