/*
 * Pairs each output name with its channel count and renderer. Building the list renders nothing,
 * as the entries hold method references that AssetGenerator calls later, in parallel. The channel
 * count must match the interleaving of the samples returned.
 */
namespace Quellmarch.AssetGen.Audio;

/// <summary>Every sound the game plays, by the name the game asks for.</summary>
internal static class SoundCatalog
{
    public static IReadOnlyList<SoundJob> All() =>
    [
        new("Falling Leaves", 2, Music.FallingLeaves, Streamed: true),
        new("EnemyDie", 1, SoundEffects.EnemyDie),
        new("arrow", 1, SoundEffects.Arrow),
        new("boom", 1, SoundEffects.Boom),
        new("explosion", 1, SoundEffects.Explosion),
        new("sword", 1, SoundEffects.Sword),
        new("lighting", 1, SoundEffects.Lightning),
        new("wind1", 1, SoundEffects.Wind),
        new("eat", 1, SoundEffects.Eat),
        new("button_click", 1, SoundEffects.ButtonClick),
    ];
}
