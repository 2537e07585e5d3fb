using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Enabled colliders on active objects take part in contacts and
/// queries; disabling or destroying one ends its contacts (the other side gets its exit call).
/// Without a <see cref="Body2D"/> on its object or a parent it counts as static. The shape follows the
/// transform's position and lossy scale; contacts are found between upright shapes (see <see cref="BoxCollider2D"/>).
/// </summary>
public abstract class Collider2D : Behaviour
{
    [Serialized]
    private bool isTrigger;

    [Serialized]
    private Vector2 offset;

    internal int id;
    internal int slot = -1;

    /// <summary>Live pairs this collider is in, so leaving the simulation scans the contacts only when it has some.</summary>
    internal int liveContacts;
    internal Body2D? body;
    internal Vector2 center;
    internal Vector2 halfExtents;
    private int syncedVersion = int.MinValue;
    private LifecycleHooks contactHooks;
    private int hookedVersion = -1;
    private PhysicsWorld? physics;

    /// <summary>A trigger reports contacts but never pushes or is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>Centre of the shape relative to the object's position, in local (scaled) units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's axis-aligned box in world units.</summary>
    public Rect Bounds
    {
        get
        {
            Sync();
            return new Rect(center.X - halfExtents.X, center.Y - halfExtents.Y, halfExtents.X * 2f, halfExtents.Y * 2f);
        }
    }

    /// <summary>The body that moves this collider, or null for a static one.</summary>
    public Body2D? AttachedBody => physics is null ? FindBody() : body;

    internal abstract ShapeKind Kind { get; }

    internal bool IsMoving => body is not null && body.IsMovable;

    internal bool IsPushed => body is not null && body.IsPushed && !isTrigger;

    internal bool IsSimulated => body is null || body.Simulated;

    /// <summary>Brings the cached world shape up to date with the transform; cheap when nothing moved.</summary>
    internal void Sync()
    {
        Transform t = Transform;
        if (t.Version == syncedVersion)
        {
            return;
        }

        syncedVersion = t.Version;
        // A root's world placement is its local one; skip building its matrix.
        Vector3 position = t.Parent is null ? t.LocalPosition : t.Position;
        Vector3 scale = t.LossyScale;
        var absScale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        center = new Vector2(position.X + offset.X * scale.X, position.Y + offset.Y * scale.Y);
        UpdateShape(absScale);
    }

    /// <summary>
    /// Whether a behaviour on this object overrides the contact call; most crowd members have none, so
    /// their pairs' calls are skipped without walking the components. A component added or removed since
    /// the last look makes it look again.
    /// </summary>
    internal bool Listens(LifecycleHooks hook)
    {
        RefreshContactHooks();
        return (contactHooks & hook) != 0;
    }

    /// <summary>Gathers the contact calls the object's behaviours override, when its components changed since the last time.</summary>
    internal void RefreshContactHooks()
    {
        SceneObject owner = SceneObject;
        if (owner.ComponentVersion == hookedVersion)
        {
            return;
        }

        List<Component> components = owner.ComponentList;
        var hooks = LifecycleHooks.None;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                hooks |= b.Hooks;
            }
        }

        contactHooks = hooks;
        hookedVersion = owner.ComponentVersion;
    }

    internal Body2D? FindBody()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Body2D>() is { IsActiveAndEnabled: true } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Sets <see cref="halfExtents"/> for the given absolute world scale; a circle's are both its radius.</summary>
    private protected abstract void UpdateShape(Vector2 absScale);

    private protected void ShapeChanged()
    {
        syncedVersion = int.MinValue;
        physics?.ShapeChanged();
    }

    protected internal sealed override void OnEnable()
    {
        ShapeChanged();
        physics = World?.Physics;
        physics?.AddCollider(this);
    }

    protected internal sealed override void OnDisable()
    {
        physics?.RemoveCollider(this);
        physics = null;
    }
}
