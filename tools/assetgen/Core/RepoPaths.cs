namespace Quellmarch.AssetGen.Core;

/// <summary>Finds the repository by walking up to the solution file.</summary>
public static class RepoPaths
{
    public const string SolutionFile = "Quellmarch.sln";

    public static string? FindRoot(string start)
    {
        var dir = new DirectoryInfo(start);
        while (dir != null)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }

            dir = dir.Parent;
        }

        return null;
    }
}
