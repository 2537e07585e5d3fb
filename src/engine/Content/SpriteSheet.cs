namespace Quellmarch.Engine.Content;

/// <summary>The frames of one sprite file, left to right; frame 0 is what loading the path as a sprite gives.</summary>
public sealed class SpriteSheet : Asset
{
    public required IReadOnlyList<Sprite> Frames { get; init; }
}
