namespace Quellmarch.Engine.Core;

/// <summary>A stored number that has no meaning below zero (a radius, a range): documents that set it lower are refused.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotNegativeAttribute : Attribute;
