namespace Quellmarch.Game;

/// <summary>The game's own command-line options, offered by the desktop host next to its own.</summary>
public static class GameOptions
{
    /// <summary>Enemies' contact damage kills the hero in one hit (for tests of the defeat screen).</summary>
    public const string LethalEnemies = "lethal-enemies";

    public static IReadOnlyList<GameOption> All { get; } =
    [
        new(LethalEnemies, null, "enemies kill the hero in one hit (to try the defeat screen)"),
    ];
}
