using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.SceneManagement;

/// <summary>Builds the inert root objects of a scene by name (from documents, or from code in tests).</summary>
public interface ISceneSource
{
    /// <summary>The scene's own spelling of <paramref name="name"/> when this source has it (names match case-insensitively).</summary>
    string? Resolve(string name);

    /// <summary>The names of the scenes this source has, in their own spelling.</summary>
    IEnumerable<string> Names { get; }

    /// <summary>The scene's root objects, inert; null (with the reason logged) when it cannot be built.</summary>
    IReadOnlyList<SceneObject>? Build(string name);
}
