/*
 * Maps names, ignoring case, to build functions, so a lookup in any casing yields the registered
 * spelling, and Build calls the function anew each time.
 */
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.SceneManagement;

/// <summary>Scenes built by code, registered by name; for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, (string Name, Func<IReadOnlyList<SceneObject>> Build)> scenes =
        new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Registering "menu" after "Menu" replaces both the builder and the spelling, because the name
    /// is stored in the value too.
    /// </summary>
    public void Register(string name, Func<IReadOnlyList<SceneObject>> build) => scenes[name] = (name, build);

    public string? Resolve(string name) => scenes.TryGetValue(name, out var s) ? s.Name : null;

    public IEnumerable<string> Names => scenes.Values.Select(s => s.Name);

    public IReadOnlyList<SceneObject>? Build(string name) => scenes.TryGetValue(name, out var s) ? s.Build() : null;
}
