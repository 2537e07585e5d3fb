namespace Quellmarch.Desktop;

/// <summary>
/// One row of the option table: its name, the value it takes (null for a switch), its help line and what
/// it does to the options being built. The game adds rows of its own through <see cref="CommandLine.Add"/>.
/// </summary>
public sealed record CommandOption(string Name, string? ValueName, string Help, Action<LaunchOptions, string> Apply);
