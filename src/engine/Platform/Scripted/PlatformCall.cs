namespace Quellmarch.Engine.Platform.Scripted;

/// <summary>One call the game made to the scripted platform, with its arguments.</summary>
public sealed record PlatformCall(string Operation, params object?[] Arguments);
