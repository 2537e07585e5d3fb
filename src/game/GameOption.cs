namespace Quellmarch.Game;

/// <summary>A command-line option the game itself understands; its value reaches the world's options.</summary>
public sealed record GameOption(string Name, string? ValueName, string Help);
