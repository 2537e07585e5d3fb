namespace Quellmarch.Engine.Platform;

/// <summary>How a secret may appear in a log or a text: whether it is set, never what it is.</summary>
public static class Secrets
{
    public static string State(string? value) => string.IsNullOrEmpty(value) ? "not set" : "set";
}
