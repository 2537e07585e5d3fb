namespace Quellmarch.AssetGen.Sprites;

/// <summary>Which way a four-direction creature is seen from.</summary>
internal enum Facing
{
    Down,
    Up,
    Left,
    Right,
}
