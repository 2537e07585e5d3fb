namespace Quellmarch.Engine.Hosting;

/// <summary>A command-line option of a module: its name, the value it takes (null for a switch) and its help line.</summary>
public sealed record ModuleOption(string Name, string? ValueName, string Help);
