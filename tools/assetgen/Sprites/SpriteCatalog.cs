using Quellmarch.AssetGen.Core;

namespace Quellmarch.AssetGen.Sprites;

/// <summary>Every sprite, in the order the contact sheet shows them.</summary>
internal static class SpriteCatalog
{
    public static IReadOnlyList<SpriteJob> All() =>
    [
        .. HeroSprites.All(),
        .. FieldSprites.All(),
        .. EnemySprites.All(),
        .. BossSprites.All(),
        .. ProjectileSprites.All(),
        .. EffectSprites.All(),
        .. ItemSprites.All(),
        .. UiSprites.All(),
        .. TitleSprites.All(),
    ];
}
