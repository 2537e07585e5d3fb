namespace Quellmarch.Engine.Core;

/// <summary>
/// Marks a public field as run-time state: documents cannot set it and a copy starts it at its initial
/// value, as a freshly built component would.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute;
