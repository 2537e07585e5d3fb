namespace Quellmarch.Engine.Core;

/// <summary>Marks a non-public field as stored: documents may set it and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
