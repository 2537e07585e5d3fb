using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Content;

/// <summary>
/// Something loaded from the resource store (sprite, clip, text, template, data asset). Assets are
/// shared: copying an object that refers to one keeps the reference.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>Resource path without extension; empty for assets built in code.</summary>
    public string Path { get; init; } = "";

    public override string ToString() => string.IsNullOrEmpty(Path) ? GetType().Name : Path;
}
