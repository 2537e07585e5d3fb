using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>What a solid contact tells the behaviours of one of the two objects.</summary>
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

    public SceneObject SceneObject => OtherCollider.SceneObject;
}
