namespace Quellmarch.Engine.Core;

/// <summary>
/// A field a pooled copy keeps when it is taken again, rather than getting it back as constructed: something
/// the component made once to reuse (a tween, a property block) or a cache it checks before trusting.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptInPoolAttribute : Attribute
{
}
