namespace Quellmarch.Engine.Core;

/// <summary>
/// Lets a template field hold the template its component is on. Documents refuse that anywhere else, since
/// copies that copy their own template multiply without end; a component marks the field only when it
/// stops that itself (a splitter's copies lose their splitter).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OwnTemplateAllowedAttribute : Attribute;
