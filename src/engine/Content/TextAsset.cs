namespace Quellmarch.Engine.Content;

/// <summary>A text file of the resource store (language tables, configuration).</summary>
public sealed class TextAsset : Asset
{
    public required string Text { get; init; }
}
