using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// What a solid contact tells the behaviours of one of the two objects. The physics world reuses one
/// instance per side for every call, so read it during the call and keep the colliders, not the instance.
/// </summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The collider of the object receiving the call.</summary>
    public Collider2D Collider { get; internal set; }

    /// <summary>The collider it touched.</summary>
    public Collider2D OtherCollider { get; internal set; }

    /// <summary>The object touched.</summary>
    public SceneObject SceneObject => OtherCollider.SceneObject;

    /// <summary>The transform of the object touched.</summary>
    public Transform Transform => OtherCollider.Transform;
}
