namespace Quellmarch.Engine.Content;

/// <summary>An image file of the resource store; the render backend uploads it on first use.</summary>
public sealed class Texture : Asset
{
    public required string FilePath { get; init; }

    public required int Width { get; init; }

    public required int Height { get; init; }

    /// <summary>The backend's own object for this texture (a GPU texture on the desktop).</summary>
    public object? BackendHandle { get; set; }
}
