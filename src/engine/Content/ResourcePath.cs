namespace Quellmarch.Engine.Content;

/// <summary>Checks resource paths: relative, forward slashes, never leaving the resources folder.</summary>
internal static class ResourcePath
{
    /// <summary>The path with '/' separators and no leading or trailing slash; null when it is refused.</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        string p = path.Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':', StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path))
        {
            return null;
        }

        p = p.TrimEnd('/');
        foreach (string part in p.Split('/'))
        {
            if (part is ".." or "." || part.Length == 0)
            {
                return null;
            }
        }

        return p;
    }
}
