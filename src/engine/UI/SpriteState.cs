using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.UI;

/// <summary>The sprites a selectable swaps to; a missing one keeps the image's own sprite.</summary>
public sealed class SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
