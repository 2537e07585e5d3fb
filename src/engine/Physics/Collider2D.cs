using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>A collision shape on a scene object.</summary>
public abstract class Collider2D : Component;
