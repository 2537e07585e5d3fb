namespace Quellmarch.AssetGen.Sprites;

/// <summary>The snail's three shells: plain, frost (slows) and venom (poisons).</summary>
internal enum SnailKind
{
    Normal,
    Slow,
    Poison,
}
